using Delvehold.Engine.Core;
using System.Numerics;
using CodeBase.BoosterCode;
using CodeBase.CommonCode;
using CodeBase.Content;
using CodeBase.DungeonCode;
using CodeBase.EnemyCode;
using CodeBase.PlayerBaseCode;
using CodeBase.PlayerCode;
using CodeBase.ResourceCode;
using CodeBase.Technologies;
using CodeBase.Tutorial;
using CodeBase.UserInterface;
using CodeBase.WarCode;
using CodeBase.World;
using Delvehold.Engine.Input;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Scenes;
using Delvehold.Engine.UI;

namespace CodeBase.AutoPlay;

/// <summary>
/// A built-in player. Each frame, before the world steps, <see cref="Drive"/> looks at what a person
/// would see (the scene, the hero, the tutorial's arrow, enemies, warnings, drops, chests, portals, the
/// rooms' zones and any open shop) and writes input as a person would: the left stick to walk, Enter for
/// the portal button, and presses on the shops' buttons. It calls nothing a player could not.
/// </summary>
/// <remarks>
/// In a dungeon it dodges boss warnings, walks up to the nearest living enemy until it is in range (and,
/// from afar, in sight), stands still so the hero shoots, then gathers the drops, opens the chests and
/// takes the exit portal. In the base it pays a room it can afford outright, follows the tutorial's room
/// steps, visits the shops it can buy something in (a booster after a lost run, or once every room is
/// open), delivers cylinders, collects crystals, puts what is left into the next room and goes back
/// through the portal. Every goal has a time limit and the walker a stall watchdog; a goal that keeps
/// failing is set aside for a while, so the player never stays stuck.
/// </remarks>
public sealed class AutoPlayer
{
    public const string Waiting = "waiting for the scene";
    public const string Defeated = "waiting after the defeat";
    public const string Stopped = "stopped: a person took over";

    private const float FightLimit = 90f;
    private const float PayLimit = 30f;
    private const float ShopLimit = 25f;
    private const float PortalLimit = 45f;
    private const float DropLimit = 10f;
    private const float HeapRadius = 2f;
    private const float ChestLimit = 30f;
    private const float CrystalLimit = 10f;
    private const float GridWaitLimit = 40f;
    private const float DeliverLimit = 15f;
    private const float SetAsideTime = 20f;
    // A piece or chest that could not be reached once will not be reached later in the same scene.
    private const float ForGood = float.MaxValue;
    private const int StallsBeforeGivingUp = 6;
    // A person looks at a shop for a moment before pressing, and the rows refresh after a purchase.
    private const int ShopLookFrames = 30;
    private const int FramesBetweenPresses = 12;
    private const int PurchaseCheckFrames = 4;
    private const float PortalRetryTime = 1.5f;
    private const float SightMargin = 0.75f;
    private const float CloseRange = 3.5f;
    private const int StrengthLead = 3;

    private static readonly Key[] PersonKeys = { Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.Enter };

    private readonly EngineWorld world;
    private readonly GameContent content;
    private readonly AutoWalker walker = new();
    private readonly AutoPointer pointer = new();
    private readonly DangerSense danger = new();
    private readonly ShopBuyer buyer = new();
    private readonly List<RoomController> rooms = new();
    private readonly List<ChestController> chests = new();
    private readonly List<object> setAside = new();
    private readonly List<float> setAsideUntil = new();
    private readonly bool[] visited = new bool[6];

    private Scene? scene;
    private bool inDungeon;
    private bool inBase;
    private PlayerController? hero;
    private TargetStorage? targets;
    private ResourcesPool? pool;
    private PortalController? portal;
    private DungeonMarkers? markers;
    private SceneLoader? loader;
    private GamePanelController? gamePanel;
    private TutorialSystem? tutorial;
    private BoosterManager? boosterManager;
    private CameraController? cameras;

    private float clock;
    private float deltaTime;
    private object? goalKey;
    private float goalSince;
    private ITarget? foe;
    private ResourceMover? drop;
    private float lastPortalPress = -100f;
    private float standTime;
    private float gridWait;
    private Key heldKey = Key.Count;
    private int shopFrames;
    private int lastPressFrame;
    private int boughtHere;
    private int purchaseCheck;
    private int resourcesBeforePress;
    private bool inRun;
    private bool lastRunLost;
    private bool upgradesFirst;
    private int levelAtEntry;
    private int openRoomsBaseline = -1;
    private int heroSearchFrames;

    public AutoPlayer(EngineWorld world, GameContent content)
    {
        this.world = world;
        this.content = content;
    }

    /// <summary>Dungeons entered.</summary>
    public int DungeonVisits { get; private set; }

    /// <summary>Dungeons left with the level raised.</summary>
    public int Wins { get; private set; }

    /// <summary>Dungeons left without it (the hero died).</summary>
    public int Losses { get; private set; }

    /// <summary>Rooms that opened while it played.</summary>
    public int RoomsPaid { get; private set; }

    /// <summary>Buy presses in the shops that took resources.</summary>
    public int Purchases { get; private set; }

    /// <summary>Goals set aside because they kept failing or took too long.</summary>
    public int GoalsGivenUp { get; private set; }

    /// <summary>Times the walker's watchdog found the hero blocked.</summary>
    public int Stalls => walker.Stalls;

    /// <summary>What it is doing now, for a debug line.</summary>
    public string Goal { get; private set; } = Waiting;

    /// <summary>A key or mouse press of a real person stops the player for good (an attract mode).</summary>
    public bool StopOnPersonInput { get; set; }

    public bool IsStopped { get; private set; }

    /// <summary>Writes this frame's input; call after the devices are read and before the world steps.</summary>
    public void Drive(InputState input)
    {
        if (IsStopped)
        {
            return;
        }
        if (StopOnPersonInput && PersonPressed(input))
        {
            IsStopped = true;
            Goal = Stopped;
            // Nothing of its own stays held: the person's devices have the game from now on.
            input.SetGamepad(input.GamepadConnected, Vector2.Zero);
            if (heldKey != Key.Count)
            {
                input.SetKey(heldKey, false);
            }
            pointer.Release(input);
            return;
        }
        deltaTime = world.Time.DeltaTime;
        clock += deltaTime;
        if (heldKey != Key.Count)
        {
            input.SetKey(heldKey, false);
            heldKey = Key.Count;
        }
        if (pointer.Release(input))
        {
            lastPressFrame = shopFrames;
            Push(input, Vector3.Zero);
            return;
        }
        if (world.ActiveScene != scene)
        {
            Enter(world.ActiveScene);
        }
        if (!inDungeon && !inBase || loader == null || loader.IsLoading)
        {
            Goal = Waiting;
            Push(input, Vector3.Zero);
            return;
        }
        if (hero == null && ++heroSearchFrames % 30 == 0)
        {
            hero = scene!.FindComponent<PlayerController>();
        }
        if (hero == null)
        {
            Goal = Waiting;
            Push(input, Vector3.Zero);
            return;
        }
        if (hero.IsDead || !hero.IsAlive)
        {
            Goal = Defeated;
            Push(input, Vector3.Zero);
            return;
        }
        var player = content.PlayerStorage.ConcretePlayer;
        CountPurchase(player);
        if (inBase)
        {
            CountRooms(player);
        }
        if (ResultShown() is { } result)
        {
            // The result panel waits for its button before play goes on.
            Goal = "closing the result";
            if (shopFrames++ > ShopLookFrames)
            {
                pointer.Press(world.GetSystem<UiSystem>(), result.playAgainButton, input);
                shopFrames = 0;
            }
            Push(input, Vector3.Zero);
            return;
        }
        if (hero.IsHeldByCamera)
        {
            // The camera shows the tutorial's next target and the hero stands meanwhile: wait, as a person would.
            Goal = "watching the camera";
            walker.Rest(hero.Transform.Position);
            Push(input, Vector3.Zero);
            return;
        }
        var shop = OpenShop();
        if (shop != null)
        {
            Shop(shop, player, input);
            Push(input, Vector3.Zero);
            return;
        }
        // No shop is open: the next one starts its own count (a press remembered from the last one would
        // hold the next shop up for as long as the last was open).
        shopFrames = 0;
        lastPressFrame = 0;
        boughtHere = 0;
        if (!hero.canMove)
        {
            Goal = Waiting;
            Push(input, Vector3.Zero);
            return;
        }
        var move = inDungeon ? PlayDungeon(input) : PlayBase(player, input);
        Push(input, move);
    }

    /// <summary>A key or a press that did not come from here: the previous frame's own input is never "pressed" now.</summary>
    private bool PersonPressed(InputState input)
    {
        if (input.PointerPressed && !pointer.IsBusy)
        {
            return true;
        }
        for (var i = 0; i < PersonKeys.Length; i++)
        {
            if (input.WasKeyPressed(PersonKeys[i]))
            {
                return true;
            }
        }
        return false;
    }

    private void Enter(Scene? next)
    {
        scene = next;
        var name = next?.Name;
        var player = content.PlayerStorage.ConcretePlayer;
        inDungeon = name == nameof(SceneType.Dungeon);
        inBase = name == nameof(SceneType.PlayerBase);
        hero = null;
        targets = null;
        pool = null;
        portal = null;
        markers = null;
        foe = null;
        drop = null;
        goalKey = null;
        rooms.Clear();
        chests.Clear();
        danger.Clear();
        setAside.Clear();
        setAsideUntil.Clear();
        Array.Clear(visited);
        walker.Reset();
        pointer.Reset();
        gridWait = 0f;
        standTime = 0f;
        FindServices();
        if (next == null || (!inDungeon && !inBase))
        {
            return;
        }
        hero = next.FindComponent<PlayerController>();
        targets = next.FindComponent<TargetStorage>();
        pool = next.FindComponent<ResourcesPool>();
        if (inDungeon)
        {
            DungeonVisits++;
            inRun = true;
            levelAtEntry = player.CurrentLevel;
            markers = next.FindComponent<DungeonMarkers>();
            portal = markers?.exitPortal?.GameObject.GetComponent<PortalController>();
            next.FindComponents(chests);
            danger.Gather(next);
        }
        else
        {
            if (inRun)
            {
                lastRunLost = player.CurrentLevel <= levelAtEntry;
                if (lastRunLost)
                {
                    Losses++;
                }
                else
                {
                    Wins++;
                }
                inRun = false;
            }
            portal = next.FindComponent<PortalController>();
            next.FindComponents(rooms);
            upgradesFirst = !upgradesFirst;
        }
    }

    private void FindServices()
    {
        loader = null;
        gamePanel = null;
        tutorial = null;
        boosterManager = null;
        cameras = null;
        for (var i = 0; i < world.Scenes.Count; i++)
        {
            var s = world.Scenes[i];
            loader ??= s.FindComponent<SceneLoader>();
            gamePanel ??= s.FindComponent<GamePanelController>();
            tutorial ??= s.FindComponent<TutorialSystem>();
            boosterManager ??= s.FindComponent<BoosterManager>();
            cameras ??= s.FindComponent<CameraController>();
        }
        buyer.Gather(world);
    }

    // ---- the dungeon ----

    private Vector3 PlayDungeon(InputState input)
    {
        var at = hero!.Transform.Position;
        var navigation = world.GetSystem<NavigationSystem>();
        var escape = danger.Escape(at, hero.speedFactor * hero.additionalSpeed, navigation);
        if (escape != Vector3.Zero)
        {
            Goal = "dodging a boss's attack";
            walker.Rest(at);
            return escape;
        }
        var enemy = PickFoe(at);
        if (enemy != null)
        {
            var key = enemy.TargetTransform;
            if (Begin(key, "fighting the nearest enemy", FightLimit))
            {
                var position = enemy.TargetTransform.Position;
                var distance = Flat(position - at).Length();
                // In range the hero stands and shoots, a blasting boss too: its disc is left only when it warns
                // (above), since backing off early walks the hero into a dead end unshot. Shots fly over the stone,
                // so sight only matters from afar; close up the enemy can stand off the mesh and a walk only bumps it.
                if (distance <= hero.attackDistance - SightMargin && (distance < CloseRange || !navigation.Raycast(at, position, out _)))
                {
                    Goal = "standing and shooting";
                    walker.Rest(at);
                    return Vector3.Zero;
                }
                return walker.Toward(navigation, at, position, 0f, false, deltaTime, out _);
            }
        }
        var piece = PickDrop(at, onGrid: false);
        if (piece != null)
        {
            if (Begin(piece, "collecting drops", DropLimit, ForGood))
            {
                return walker.Toward(navigation, at, piece.Transform.Position, 0.2f, false, deltaTime, out _);
            }
            // Pieces lie in heaps: the others in a pocket the hero could not get into are out of reach too.
            SetAsideAround(piece.Transform.Position);
        }
        var chest = NearestChest(at);
        if (chest != null && Begin(chest, "opening a chest", ChestLimit, ForGood))
        {
            return Approach(navigation, at, chest.Transform.Position, 0.9f, false);
        }
        if (portal != null && !portal.isLocked && Begin(portal, "taking the exit portal", PortalLimit))
        {
            return UsePortal(navigation, at, input);
        }
        // Nothing left that it can reach: look round where the boss waits until a set-aside goal comes back.
        Goal = "looking round the dungeon";
        var look = markers?.bossPoint;
        if (look == null)
        {
            walker.Rest(at);
            return Vector3.Zero;
        }
        return walker.Toward(navigation, at, look.Position, 1.5f, false, deltaTime, out _);
    }

    /// <summary>The nearest living enemy, kept while it lives unless another comes much closer.</summary>
    private ITarget? PickFoe(Vector3 at)
    {
        if (targets == null)
        {
            return null;
        }
        ITarget? nearest = null;
        var best = float.MaxValue;
        var enemies = targets.Enemies;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.IsAlive || IsSetAside(e.TargetTransform))
            {
                continue;
            }
            var d = Flat(e.TargetTransform.Position - at).Length();
            if (d < best)
            {
                best = d;
                nearest = e;
            }
        }
        if (foe != null && foe.IsAlive && !IsSetAside(foe.TargetTransform) && nearest != null
            && Flat(foe.TargetTransform.Position - at).Length() < best / 0.7f)
        {
            return foe;
        }
        foe = nearest;
        return nearest;
    }

    /// <summary>The piece being walked to while it still waits there, else the nearest one.</summary>
    private ResourceMover? PickDrop(Vector3 at, bool onGrid)
    {
        if (drop != null && Waits(drop, onGrid))
        {
            return drop;
        }
        drop = NearestDrop(at, onGrid);
        return drop;
    }

    private bool Waits(ResourceMover p, bool onGrid) =>
        p.IsBusy && p.CanReact && !p.IsFlying && p.GameObject.ActiveInHierarchy && (p.StorageUnit != null) == onGrid && !IsSetAside(p);

    private ResourceMover? NearestDrop(Vector3 at, bool onGrid)
    {
        if (pool == null)
        {
            return null;
        }
        ResourceMover? nearest = null;
        var best = float.MaxValue;
        var pieces = pool.ResourceControllers;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (!Waits(p, onGrid))
            {
                continue;
            }
            var d = Flat(p.Transform.Position - at).Length();
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }
        return nearest;
    }

    private void SetAsideAround(Vector3 where)
    {
        if (pool == null)
        {
            return;
        }
        var pieces = pool.ResourceControllers;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (Waits(p, onGrid: false) && Flat(p.Transform.Position - where).Length() < HeapRadius)
            {
                setAside.Add(p);
                setAsideUntil.Add(ForGood);
            }
        }
    }

    private ChestController? NearestChest(Vector3 at)
    {
        ChestController? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < chests.Count; i++)
        {
            var c = chests[i];
            if (c.IsOpened || c.isLocked || !c.GameObject.ActiveInHierarchy || IsSetAside(c))
            {
                continue;
            }
            var d = Flat(c.Transform.Position - at).Length();
            if (d < best)
            {
                best = d;
                nearest = c;
            }
        }
        return nearest;
    }

    // ---- the base ----

    private Vector3 PlayBase(Player player, InputState input)
    {
        var at = hero!.Transform.Position;
        var navigation = world.GetSystem<NavigationSystem>();
        var step = tutorial?.ActiveStep;
        var stepType = step?.GetTutorialType ?? TutorialType.None;
        var stepRoom = step?.GetRoomType ?? RoomType.None;

        // The workshop comes first: nothing else can be bought before it opens.
        if (TryPay(navigation, at, player, RoomType.UpgradesRoom, out var move))
        {
            return move;
        }
        // The arrow over a room's payment zone is followed, on every other visit: on the others, and after a
        // lost run, the hero's upgrades come first.
        if (stepType == TutorialType.OpenRoom && !lastRunLost && !upgradesFirst && StrongEnough(player) && TryPay(navigation, at, player, stepRoom, out move))
        {
            return move;
        }
        if (stepType == TutorialType.RoomInteractFirst && stepRoom == RoomType.ProcessingRoom && TryDeliver(navigation, at, player, forTutorial: true, out move))
        {
            return move;
        }
        if (stepType == TutorialType.RoomInteractFirst && TryVisitShop(navigation, at, stepRoom, "visiting the shop the tutorial shows", out move))
        {
            return move;
        }
        if (stepType == TutorialType.RoomInteractSecond && TryCrystals(navigation, at, waitForThem: true, out move))
        {
            return move;
        }
        // A booster after a lost run, or once every room is open: until then the coins left over go into the
        // next room. It costs a few coins and works at once, so on every other visit it comes before the
        // upgrades (which would spend every coin); on the others it takes what they leave.
        var boost = (lastRunLost || AllRoomsOpen()) && CanBoost(player);
        if (boost && !upgradesFirst && TryVisitShop(navigation, at, RoomType.BoostersRoom, "buying a booster", out move))
        {
            return move;
        }
        if (CanUpgrade(player) && TryVisitShop(navigation, at, RoomType.UpgradesRoom, "buying upgrades", out move))
        {
            return move;
        }
        if (CanRecruit(player) && TryVisitShop(navigation, at, RoomType.RecruitmentRoom, "recruiting", out move))
        {
            return move;
        }
        if (boost && TryVisitShop(navigation, at, RoomType.BoostersRoom, "buying a booster", out move))
        {
            return move;
        }
        if (TryDeliver(navigation, at, player, forTutorial: false, out move))
        {
            return move;
        }
        if (TryCrystals(navigation, at, waitForThem: false, out move))
        {
            return move;
        }
        if (TryPay(navigation, at, player, RoomType.None, out move))
        {
            return move;
        }
        if (portal != null && Begin(portal, "going to the dungeon", PortalLimit))
        {
            return UsePortal(navigation, at, input);
        }
        // The portal was set aside for a moment: wait for it to come back.
        Goal = "thinking";
        walker.Rest(at);
        return Vector3.Zero;
    }

    /// <summary>Stands in the payment zone of the next room (of <paramref name="only"/>, unless None) while anything can be paid.</summary>
    private bool TryPay(NavigationSystem navigation, Vector3 at, Player player, RoomType only, out Vector3 move)
    {
        move = Vector3.Zero;
        for (var i = 0; i < rooms.Count; i++)
        {
            var room = rooms[i];
            var zone = room.roomOpeningZone;
            var owed = room.ConcreteRoom?.OpeningStatus ?? 0;
            if (room.IsOpen || zone == null || !zone.GameObject.ActiveInHierarchy || owed <= 0 || IsSetAside(zone)
                || (only != RoomType.None && room.thisRoomType != only))
            {
                continue;
            }
            var held = player.HaveResources(room.openingCurrency);
            if (held <= 0)
            {
                continue;
            }
            if (!Begin(zone, "paying for a room", PayLimit))
            {
                continue;
            }
            move = walker.Toward(navigation, at, zone.Transform.Position, 0.4f, true, deltaTime, out _);
            return true;
        }
        return false;
    }

    private bool TryVisitShop(NavigationSystem navigation, Vector3 at, RoomType type, string what, out Vector3 move)
    {
        move = Vector3.Zero;
        var room = Room(type);
        var zone = room?.firstInteract;
        if (room == null || !room.IsOpen || zone == null || visited[(int)type] || IsSetAside(zone))
        {
            return false;
        }
        if (!Begin(zone, what, ShopLimit))
        {
            visited[(int)type] = true;
            return false;
        }
        move = walker.Toward(navigation, at, zone.Position, 0.4f, true, deltaTime, out _);
        return true;
    }

    private bool TryDeliver(NavigationSystem navigation, Vector3 at, Player player, bool forTutorial, out Vector3 move)
    {
        move = Vector3.Zero;
        var room = Room(RoomType.ProcessingRoom);
        var zone = room?.firstInteract;
        var rack = zone?.GameObject.GetComponent<StorageZone>()?.CylindersStorage;
        if (room == null || !room.IsOpen || zone == null || rack == null || visited[(int)RoomType.ProcessingRoom] || IsSetAside(zone))
        {
            return false;
        }
        var wanted = player.HaveResources(ResourceType.Cylinder) > 0 && rack.CanPlace;
        if (!wanted && !forTutorial)
        {
            return false;
        }
        if (!Begin(zone, "delivering cylinders", DeliverLimit))
        {
            visited[(int)RoomType.ProcessingRoom] = true;
            return false;
        }
        move = walker.Toward(navigation, at, zone.Position, 0.4f, true, deltaTime, out var arrived);
        if (arrived)
        {
            standTime += deltaTime;
            // Nothing to deliver: a moment in the zone is all the tutorial asks.
            if (!wanted && standTime > 3f)
            {
                visited[(int)RoomType.ProcessingRoom] = true;
            }
        }
        return true;
    }

    private bool TryCrystals(NavigationSystem navigation, Vector3 at, bool waitForThem, out Vector3 move)
    {
        move = Vector3.Zero;
        var crystal = PickDrop(at, onGrid: true);
        if (crystal != null && Begin(crystal, "collecting crystals", CrystalLimit, ForGood))
        {
            move = walker.Toward(navigation, at, crystal.Transform.Position, 0.3f, true, deltaTime, out _);
            return true;
        }
        var grid = Room(RoomType.ProcessingRoom)?.secondInteract;
        if (!waitForThem || grid == null || gridWait > GridWaitLimit)
        {
            return false;
        }
        // The factory is still turning cylinders into crystals: wait beside the grid.
        Begin(grid, "waiting for crystals", float.MaxValue);
        var beside = grid.Position + new Vector3(MathF.Sign(grid.Position.X) * -1.5f, 0f, 0f);
        move = walker.Toward(navigation, at, beside, 0.6f, true, deltaTime, out var arrived);
        if (arrived)
        {
            gridWait += deltaTime;
        }
        return true;
    }

    private bool CanUpgrade(Player player)
    {
        var recruits = player.IsRoomOpened(RoomType.RecruitmentRoom) && player.PlayerMercenaries > 0;
        var technologies = content.TechnologyStorage.Technologies;
        for (var i = 0; i < technologies.Count; i++)
        {
            var technology = technologies[i];
            var type = technology.GetTechnologyType;
            var level = player.CheckTechnology(type);
            if (technology.IsMaximal(level) || (type == TechnologyType.MercenaryLevel && !recruits))
            {
                continue;
            }
            var next = level + 1;
            var affordable = next % TechnologyUnit.CrystalLevelStep == 0
                ? player.HaveResources(ResourceType.Crystal) >= technology.GetSkillCrystalCost(next)
                : player.HaveResources(ResourceType.Coin) >= technology.GetSkillCoinCost(next);
            if (affordable)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Whether the hero's hit points and firepower keep up with the dungeon's level well enough that a room
    /// may come before them: a run lost for want of upgrades brings home almost nothing to buy them with.
    /// </summary>
    private static bool StrongEnough(Player player) =>
        player.CheckTechnology(TechnologyType.HealthAmount) + player.CheckTechnology(TechnologyType.Weapon) >= player.CurrentLevel + StrengthLead;

    private bool CanRecruit(Player player)
    {
        var storage = content.GameStorage;
        var hired = player.PlayerMercenaries;
        return player.IsRoomOpened(RoomType.RecruitmentRoom) && hired < storage.GameBaseParameters.MercenariesMaximumCount
            && player.HaveResources(ResourceType.Coin) >= MercenaryPanel.MercenaryPrice(storage, player.CheckTechnology(TechnologyType.MercenaryLevel), hired);
    }

    private bool CanBoost(Player player)
    {
        if (!player.IsRoomOpened(RoomType.BoostersRoom) || boosterManager == null || !boosterManager.CanGetBooster)
        {
            return false;
        }
        var boosters = content.BoosterStorage.Boosters;
        for (var i = 0; i < boosters.Count; i++)
        {
            var cost = boosters[i].GetBoosterCost;
            if (boosters[i].GetBoosterClass == BoosterClass.Normal && player.HaveResources(cost))
            {
                return true;
            }
        }
        return false;
    }

    private bool AllRoomsOpen()
    {
        for (var i = 0; i < rooms.Count; i++)
        {
            if (!rooms[i].IsOpen)
            {
                return false;
            }
        }
        return rooms.Count > 0;
    }

    private RoomController? Room(RoomType type)
    {
        for (var i = 0; i < rooms.Count; i++)
        {
            if (rooms[i].thisRoomType == type)
            {
                return rooms[i];
            }
        }
        return null;
    }

    private void CountRooms(Player player)
    {
        var open = 0;
        var list = player.Rooms;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].OpeningStatus == 0)
            {
                open++;
            }
        }
        if (openRoomsBaseline < 0)
        {
            openRoomsBaseline = open;
        }
        RoomsPaid = Math.Max(RoomsPaid, open - openRoomsBaseline);
    }

    // ---- shops ----

    private PurchasePanel? OpenShop()
    {
        var panels = UIController.InterfacePanels;
        for (var i = 0; i < panels.Count; i++)
        {
            if (panels[i] is PurchasePanel shop && shop.IsShown)
            {
                return shop;
            }
        }
        return null;
    }

    private static ResultPanelController? ResultShown()
    {
        var panels = UIController.InterfacePanels;
        for (var i = 0; i < panels.Count; i++)
        {
            if (panels[i] is ResultPanelController { IsShown: true } result)
            {
                return result;
            }
        }
        return null;
    }

    private void Shop(PurchasePanel shop, Player player, InputState input)
    {
        Goal = "shopping";
        shopFrames++;
        walker.Rest(hero!.Transform.Position);
        if (shopFrames < ShopLookFrames || shopFrames - lastPressFrame < FramesBetweenPresses || purchaseCheck > 0)
        {
            return;
        }
        var ui = world.GetSystem<UiSystem>();
        var buy = buyer.Choose(shop, player, ui, boosterManager, boughtHere);
        if (buy != null && pointer.Press(ui, buy, input))
        {
            boughtHere++;
            resourcesBeforePress = Holdings(player);
            purchaseCheck = PurchaseCheckFrames;
            return;
        }
        visited[(int)shop.Room] = true;
        if (!pointer.Press(ui, shop.closeButton, input))
        {
            // The close button is out of reach (covered, or not laid out yet): Escape closes a shop too.
            Tap(input, Key.Escape);
        }
    }

    private void CountPurchase(Player player)
    {
        if (purchaseCheck <= 0 || --purchaseCheck > 0)
        {
            return;
        }
        if (Holdings(player) < resourcesBeforePress)
        {
            Purchases++;
        }
    }

    private static int Holdings(Player player) =>
        player.HaveResources(ResourceType.Coin) + player.HaveResources(ResourceType.Crystal) + player.HaveResources(ResourceType.Cylinder);

    // ---- moving ----

    /// <summary>Up to a portal or a chest from the south: portals face that way and their pillars block the sides.</summary>
    private Vector3 Approach(NavigationSystem navigation, Vector3 at, Vector3 goal, float reach, bool throughDoorways)
    {
        var dz = at.Z - goal.Z;
        if (MathF.Abs(at.X - goal.X) < 1f && dz > -3.5f && dz < 1f)
        {
            return walker.Toward(navigation, at, goal, reach, false, deltaTime, out _);
        }
        return walker.Toward(navigation, at, goal - new Vector3(0f, 0f, 2.5f), 0.5f, throughDoorways, deltaTime, out _);
    }

    private Vector3 UsePortal(NavigationSystem navigation, Vector3 at, InputState input)
    {
        if (gamePanel != null && gamePanel.IsPortalButtonShown)
        {
            walker.Rest(at);
            if (clock - lastPortalPress > PortalRetryTime)
            {
                Tap(input, Key.Enter);
                lastPortalPress = clock;
            }
            return Vector3.Zero;
        }
        return Approach(navigation, at, portal!.Transform.Position, 0.8f, inBase);
    }

    /// <summary>A key goes down now and comes up in the next frame.</summary>
    private void Tap(InputState input, Key key)
    {
        input.SetKey(key, true);
        heldKey = key;
    }

    /// <summary>
    /// Makes <paramref name="key"/> the present goal (a new goal starts the walker afresh); false, with the
    /// goal set aside for a while, once it has taken longer than <paramref name="limit"/> or kept stalling.
    /// </summary>
    private bool Begin(object key, string what, float limit, float setAsideFor = SetAsideTime)
    {
        if (!ReferenceEquals(key, goalKey))
        {
            goalKey = key;
            goalSince = clock;
            standTime = 0f;
            walker.Reset();
        }
        Goal = what;
        if (clock - goalSince > limit || walker.StallsOnGoal >= StallsBeforeGivingUp)
        {
            setAside.Add(key);
            setAsideUntil.Add(setAsideFor == ForGood ? ForGood : clock + setAsideFor);
            GoalsGivenUp++;
            goalKey = null;
            return false;
        }
        return true;
    }

    private bool IsSetAside(object key)
    {
        for (var i = setAside.Count - 1; i >= 0; i--)
        {
            if (setAsideUntil[i] < clock)
            {
                setAside.RemoveAt(i);
                setAsideUntil.RemoveAt(i);
            }
            else if (ReferenceEquals(setAside[i], key))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Pushes the left stick so the hero walks along <paramref name="floor"/>, as the camera turns the stick.</summary>
    private void Push(InputState input, Vector3 floor)
    {
        if (floor == Vector3.Zero)
        {
            input.SetGamepad(true, Vector2.Zero);
            return;
        }
        var rotation = cameras?.GetMainCamera?.Transform.Rotation ?? Quaternion.Identity;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // The hero walks along right * x + up * y flattened: solve for the stick that gives the wanted heading.
        var det = right.X * up.Z - up.X * right.Z;
        var stick = MathF.Abs(det) < 1e-4f
            ? new Vector2(floor.X, floor.Z)
            : new Vector2((floor.X * up.Z - up.X * floor.Z) / det, (right.X * floor.Z - floor.X * right.Z) / det);
        var length = stick.Length();
        input.SetGamepad(true, length < 1e-5f ? Vector2.Zero : stick / length);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
