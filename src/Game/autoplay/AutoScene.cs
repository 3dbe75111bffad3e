using System.Numerics;
using CodeBase.BoosterCode;
using CodeBase.CommonCode;
using CodeBase.Content;
using CodeBase.DungeonCode;
using CodeBase.PlayerBaseCode;
using CodeBase.PlayerCode;
using CodeBase.ResourceCode;
using CodeBase.Technologies;
using CodeBase.Tutorial;
using CodeBase.UserInterface;
using CodeBase.WarCode;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.Input;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Scenes;

namespace CodeBase.AutoPlay;

/// <summary>
/// What the built-in player sees of the scene it is in and remembers of it, shared by its goals: the hero,
/// the enemies, drops, chests, rooms and portal, this frame's clock and input, and the ways it moves (walk
/// to a point, come up to a portal or chest from the front, tap a key).
/// </summary>
public sealed class AutoScene
{
    private const float PortalRetryTime = 1.5f;
    private const int StrengthLead = 3;

    private readonly bool[] visited = new bool[6];
    private float lastPortalPress = -100f;
    private ResourceMover? drop;

    public AutoScene(EngineWorld world, GameContent content)
    {
        World = world;
        Content = content;
    }

    public EngineWorld World { get; }

    public GameContent Content { get; }

    public AutoWalker Walker { get; } = new();

    public GoalBook Goals { get; } = new();

    public DangerSense Danger { get; } = new();

    public Scene? Scene { get; private set; }

    public bool InDungeon { get; private set; }

    public bool InBase { get; private set; }

    public PlayerController? Hero { get; set; }

    public TargetStorage? Targets { get; private set; }

    public ResourcesPool? Pool { get; private set; }

    public PortalController? Portal { get; private set; }

    public DungeonMarkers? Markers { get; private set; }

    public List<RoomController> Rooms { get; } = new();

    public List<ChestController> Chests { get; } = new();

    public SceneLoader? Loader { get; private set; }

    public GamePanelController? GamePanel { get; private set; }

    public TutorialSystem? Tutorial { get; private set; }

    public BoosterManager? BoosterManager { get; private set; }

    public CameraController? Cameras { get; private set; }

    /// <summary>Game seconds it has played.</summary>
    public float Clock { get; private set; }

    public float DeltaTime { get; private set; }

    /// <summary>The input being written this frame.</summary>
    public InputState Input { get; private set; } = null!;

    public NavigationSystem Navigation { get; private set; } = null!;

    /// <summary>Where the hero stands this frame.</summary>
    public Vector3 At { get; private set; }

    public Player Player => Content.PlayerStorage.ConcretePlayer;

    /// <summary>The last dungeon was left without the level raised.</summary>
    public bool LastRunLost { get; set; }

    /// <summary>Alternates every visit to the base: on every other one the hero's upgrades come before rooms and boosters.</summary>
    public bool UpgradesFirst { get; set; }

    /// <summary>Seconds the hero has stood at the present goal.</summary>
    public float StandTime { get; set; }

    /// <summary>Seconds spent waiting beside the factory's grid in this scene.</summary>
    public float GridWait { get; set; }

    /// <summary>The <see cref="Clock"/> when the present scene was taken in.</summary>
    public float EnteredAt { get; private set; }

    /// <summary>Seconds spent in the present scene.</summary>
    public float SceneTime => Clock - EnteredAt;

    /// <summary>A key held for one frame by <see cref="Tap"/>, or <see cref="Key.Count"/>.</summary>
    public Key HeldKey { get; set; } = Key.Count;

    /// <summary>Takes in a new active scene: everything seen in the last one is forgotten.</summary>
    public void Enter(Scene? next, bool dungeon, bool playerBase)
    {
        Scene = next;
        InDungeon = dungeon;
        InBase = playerBase;
        Hero = null;
        Targets = null;
        Pool = null;
        Portal = null;
        Markers = null;
        drop = null;
        Rooms.Clear();
        Chests.Clear();
        Danger.Clear();
        Goals.Clear();
        Array.Clear(visited);
        Walker.Reset();
        GridWait = 0f;
        StandTime = 0f;
        EnteredAt = Clock;
        FindServices();
        if (next == null || (!dungeon && !playerBase))
        {
            return;
        }
        Hero = next.FindComponent<PlayerController>();
        Targets = next.FindComponent<TargetStorage>();
        Pool = next.FindComponent<ResourcesPool>();
        if (dungeon)
        {
            Markers = next.FindComponent<DungeonMarkers>();
            Portal = Markers?.exitPortal?.GameObject.GetComponent<PortalController>();
            next.FindComponents(Chests);
            Danger.Gather(next);
        }
        else
        {
            Portal = next.FindComponent<PortalController>();
            next.FindComponents(Rooms);
        }
    }

    /// <summary>The clock and input of a frame it plays.</summary>
    public void BeginFrame(InputState input)
    {
        Input = input;
        DeltaTime = World.Time.DeltaTime;
        Clock += DeltaTime;
    }

    /// <summary>The tutorial's present step, as the goals of this frame see it.</summary>
    public TutorialType StepType { get; private set; }

    /// <summary>The room the tutorial's present step points at, or None.</summary>
    public RoomType StepRoom { get; private set; }

    /// <summary>Where the hero is, the scene's navigation and the tutorial's step, for the goals of this frame.</summary>
    public void Look()
    {
        At = Hero!.Transform.Position;
        Navigation = World.GetSystem<NavigationSystem>();
        var step = Tutorial?.ActiveStep;
        StepType = step?.GetTutorialType ?? TutorialType.None;
        StepRoom = step?.GetRoomType ?? RoomType.None;
    }

    /// <summary>The piece being walked to while it still waits there, else the nearest one (crystals on the factory's grid, or drops).</summary>
    public ResourceMover? PickDrop(bool onGrid)
    {
        if (drop != null && Waits(drop, onGrid))
        {
            return drop;
        }
        drop = Pool == null ? null : Nearest.Find(Pool.ResourceControllers, At, float.PositiveInfinity, flat: true, new WaitingPiece(this, onGrid), out _);
        return drop;
    }

    /// <summary>A piece lying there to be picked up, on the factory's grid or off it, that is not set aside.</summary>
    public bool Waits(ResourceMover p, bool onGrid) =>
        p.IsBusy && p.CanReact && !p.IsFlying && p.GameObject.ActiveInHierarchy && (p.StorageUnit != null) == onGrid && !IsSetAside(p);

    public bool Begin(object key, string what, float limit, float setAsideFor = GoalBook.SetAsideTime) =>
        Goals.Begin(this, key, what, limit, setAsideFor);

    public bool IsSetAside(object key) => Goals.IsSetAside(key, Clock);

    public bool Visited(RoomType room) => visited[(int)room];

    public void MarkVisited(RoomType room) => visited[(int)room] = true;

    public Vector3 Toward(Vector3 goal, float reach, bool throughDoorways) =>
        Walker.Toward(Navigation, At, goal, reach, throughDoorways, DeltaTime, out _);

    public Vector3 Toward(Vector3 goal, float reach, bool throughDoorways, out bool arrived) =>
        Walker.Toward(Navigation, At, goal, reach, throughDoorways, DeltaTime, out arrived);

    /// <summary>Stands where the hero is.</summary>
    public Vector3 Rest()
    {
        Walker.Rest(At);
        return Vector3.Zero;
    }

    /// <summary>Up to a portal or a chest from the south: portals face that way and their pillars block the sides.</summary>
    public Vector3 Approach(Vector3 goal, float reach, bool throughDoorways)
    {
        var dz = At.Z - goal.Z;
        if (MathF.Abs(At.X - goal.X) < 1f && dz > -3.5f && dz < 1f)
        {
            return Toward(goal, reach, false);
        }
        return Toward(goal - new Vector3(0f, 0f, 2.5f), 0.5f, throughDoorways);
    }

    /// <summary>Walks up to the scene's portal and presses its button once it shows.</summary>
    public Vector3 UsePortal()
    {
        if (GamePanel != null && GamePanel.IsPortalButtonShown)
        {
            Walker.Rest(At);
            if (Clock - lastPortalPress > PortalRetryTime)
            {
                Tap(Key.Enter);
                lastPortalPress = Clock;
            }
            return Vector3.Zero;
        }
        return Approach(Portal!.Transform.Position, 0.8f, InBase);
    }

    /// <summary>A key goes down now and comes up in the next frame.</summary>
    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        HeldKey = key;
    }

    public RoomController? Room(RoomType type)
    {
        for (var i = 0; i < Rooms.Count; i++)
        {
            if (Rooms[i].thisRoomType == type)
            {
                return Rooms[i];
            }
        }
        return null;
    }

    /// <summary>Whether the open factory holds cylinders it is turning, or will turn, into crystals.</summary>
    public bool FactoryHasWork()
    {
        var room = Room(RoomType.ProcessingRoom);
        var rack = room?.firstInteract?.GameObject.GetComponent<StorageZone>()?.CylindersStorage;
        return room is { IsOpen: true } && rack != null && rack.HeldCount > 0;
    }

    public bool AllRoomsOpen()
    {
        for (var i = 0; i < Rooms.Count; i++)
        {
            if (!Rooms[i].IsOpen)
            {
                return false;
            }
        }
        return Rooms.Count > 0;
    }

    /// <summary>A technology the player can afford now, among those that would do anything.</summary>
    public bool CanUpgrade()
    {
        var player = Player;
        var recruits = player.IsRoomOpened(RoomType.RecruitmentRoom) && player.PlayerMercenaries > 0;
        var technologies = Content.TechnologyStorage.Technologies;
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
    public bool StrongEnough()
    {
        var player = Player;
        return player.CheckTechnology(TechnologyType.HealthAmount) + player.CheckTechnology(TechnologyType.Weapon) >= player.CurrentLevel + StrengthLead;
    }

    public bool CanRecruit()
    {
        var player = Player;
        var storage = Content.GameStorage;
        var hired = player.PlayerMercenaries;
        return player.IsRoomOpened(RoomType.RecruitmentRoom) && hired < storage.GameBaseParameters.MercenariesMaximumCount
            && player.HaveResources(ResourceType.Coin) >= MercenaryPanel.MercenaryPrice(storage, player.CheckTechnology(TechnologyType.MercenaryLevel), hired);
    }

    /// <summary>
    /// A booster the player can pay for now: one for coins, or <paramref name="afterLoss"/> one that helps a
    /// fight, for coins or crystals.
    /// </summary>
    public bool CanBoost(bool afterLoss)
    {
        var player = Player;
        if (!player.IsRoomOpened(RoomType.BoostersRoom) || BoosterManager == null || !BoosterManager.CanGetBooster)
        {
            return false;
        }
        var boosters = Content.BoosterStorage.Boosters;
        for (var i = 0; i < boosters.Count; i++)
        {
            var booster = boosters[i];
            var wanted = afterLoss ? ShopBuyer.HelpsAFight(booster.GetBoosterType) : booster.GetBoosterClass == BoosterClass.Normal;
            if (wanted && player.HaveResources(booster.GetBoosterCost))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A booster after a lost run, one that helps a fight and for crystals when the coins do not stretch
    /// to one (going back in as weak as before would only lose again), or once every room is open, for
    /// coins: until then the coins left over go into the next room, and crystals are kept for the barracks
    /// and every tenth technology level.
    /// </summary>
    public bool WantsBooster() => LastRunLost ? CanBoost(afterLoss: true) : AllRoomsOpen() && CanBoost(afterLoss: false);

    private void FindServices()
    {
        Loader = null;
        GamePanel = null;
        Tutorial = null;
        BoosterManager = null;
        Cameras = null;
        for (var i = 0; i < World.Scenes.Count; i++)
        {
            var s = World.Scenes[i];
            Loader ??= s.FindComponent<SceneLoader>();
            GamePanel ??= s.FindComponent<GamePanelController>();
            Tutorial ??= s.FindComponent<TutorialSystem>();
            BoosterManager ??= s.FindComponent<BoosterManager>();
            Cameras ??= s.FindComponent<CameraController>();
        }
    }

    private readonly struct WaitingPiece(AutoScene scene, bool onGrid) : INearestRule<ResourceMover>
    {
        public bool Accepts(ResourceMover item) => scene.Waits(item, onGrid);

        public Vector3 PositionOf(ResourceMover item) => item.Transform.Position;
    }
}
