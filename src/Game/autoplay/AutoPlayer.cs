using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.Input;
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
/// steps, visits the shops it can buy something in (a booster after a lost run, for crystals when the
/// coins do not reach one, or once every room is open), delivers cylinders, collects crystals, puts what
/// is left into the next room unless the run was lost, and goes back through the portal. Every goal has
/// a time limit and the walker a stall watchdog; a goal that keeps failing is set aside for a while, so
/// the player never stays stuck.
/// </remarks>
public sealed class AutoPlayer
{
    public const string Waiting = "waiting for the scene";
    public const string Defeated = "waiting after the defeat";
    public const string Stopped = "stopped: a person took over";

    // A person looks at a shop for a moment before pressing, and the rows refresh after a purchase.
    private const int ShopLookFrames = 30;
    private const int FramesBetweenPresses = 12;
    private const int PurchaseCheckFrames = 4;

    // Seconds of a stay after a lost run given to the factory before the shops: four of its runs and the walks.
    private const float LossCrystalSeconds = 60f;

    private static readonly Key[] PersonKeys = { Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.Enter };

    private readonly EngineWorld world;
    private readonly GameContent content;
    private readonly AutoScene scene;
    private readonly AutoPointer pointer = new();
    private readonly ShopBuyer buyer = new();
    private readonly AutoGoal[] dungeonGoals;
    private readonly AutoGoal[] baseGoals;

    private int shopFrames;
    private int lastPressFrame;
    private int boughtHere;
    private int purchaseCheck;
    private int resourcesBeforePress;
    private bool inRun;
    private int levelAtEntry;
    private int openRoomsBaseline = -1;
    private int heroSearchFrames;

    public AutoPlayer(EngineWorld world, GameContent content)
    {
        this.world = world;
        this.content = content;
        scene = new AutoScene(world, content);
        dungeonGoals =
        [
            new DodgeGoal(),
            new FightGoal(),
            new CollectGoal(),
            new ChestGoal(),
            new PortalGoal("taking the exit portal", waitForUnlock: true),
            new LookRoundGoal(),
        ];
        baseGoals =
        [
            // The workshop comes first: nothing else can be bought before it opens.
            new PayRoomGoal(static _ => RoomType.UpgradesRoom),
            // The arrow over a room's payment zone is followed, on every other visit: on the others, and after a
            // lost run, the hero's upgrades come first.
            new PayRoomGoal(static s => s.StepType == TutorialType.OpenRoom && !s.LastRunLost && !s.UpgradesFirst && s.StrongEnough()
                ? s.StepRoom : null),
            new DeliverGoal(forTutorial: true, static s => s.StepType == TutorialType.RoomInteractFirst && s.StepRoom == RoomType.ProcessingRoom),
            new ShopVisitGoal(static s => s.StepType == TutorialType.RoomInteractFirst ? s.StepRoom : null, "visiting the shop the tutorial shows"),
            new CrystalGoal(waitForThem: true, static s => s.StepType == TutorialType.RoomInteractSecond),
            // After a lost run the factory gets its cylinders and a while to turn them into crystals before
            // the shops, so the crystals can pay for a tenth technology level or a booster this time. The
            // while is bounded by the stay: with a stack of cylinders the rack would be refilled for ever.
            new DeliverGoal(forTutorial: false, static s => s.LastRunLost && s.SceneTime < LossCrystalSeconds),
            new CrystalGoal(waitForThem: true, static s => s.LastRunLost && s.SceneTime < LossCrystalSeconds && s.FactoryHasWork()),
            // A booster costs a few coins and works at once, so on every other visit it comes before the
            // upgrades (which would spend every coin); on the others it takes what they leave.
            new ShopVisitGoal(static s => !s.UpgradesFirst && s.WantsBooster() ? RoomType.BoostersRoom : null, "buying a booster"),
            new ShopVisitGoal(static s => s.CanUpgrade() ? RoomType.UpgradesRoom : null, "buying upgrades"),
            new ShopVisitGoal(static s => s.CanRecruit() ? RoomType.RecruitmentRoom : null, "recruiting"),
            new ShopVisitGoal(static s => s.WantsBooster() ? RoomType.BoostersRoom : null, "buying a booster"),
            new DeliverGoal(forTutorial: false, static _ => true),
            new CrystalGoal(waitForThem: false, static _ => true),
            // After a lost run what is left is kept for the next visit's upgrades or booster: paid into a room,
            // it would send the hero back in as weak as it lost.
            new PayRoomGoal(static s => s.LastRunLost ? null : RoomType.None),
            new PortalGoal("going to the dungeon", waitForUnlock: false),
            // The portal was set aside for a moment: wait for it to come back.
            new WaitGoal("thinking"),
        ];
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
    public int GoalsGivenUp => scene.Goals.GivenUp;

    /// <summary>Times the walker's watchdog found the hero blocked.</summary>
    public int Stalls => scene.Walker.Stalls;

    /// <summary>What it is doing now, for a debug line.</summary>
    public string Goal
    {
        get => scene.Goals.Goal;
        private set => scene.Goals.Goal = value;
    }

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
            if (scene.HeldKey != Key.Count)
            {
                input.SetKey(scene.HeldKey, false);
            }
            pointer.Release(input);
            return;
        }
        scene.BeginFrame(input);
        if (scene.HeldKey != Key.Count)
        {
            input.SetKey(scene.HeldKey, false);
            scene.HeldKey = Key.Count;
        }
        if (pointer.Release(input))
        {
            lastPressFrame = shopFrames;
            Push(input, Vector3.Zero);
            return;
        }
        if (world.ActiveScene != scene.Scene)
        {
            Enter(world.ActiveScene);
        }
        if (!scene.InDungeon && !scene.InBase || scene.Loader == null || scene.Loader.IsLoading)
        {
            Goal = Waiting;
            Push(input, Vector3.Zero);
            return;
        }
        if (scene.Hero == null && ++heroSearchFrames % 30 == 0)
        {
            scene.Hero = scene.Scene!.FindComponent<PlayerController>();
        }
        var hero = scene.Hero;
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
        if (scene.InBase)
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
            scene.Walker.Rest(hero.Transform.Position);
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
        Push(input, Plan(scene.InDungeon ? dungeonGoals : baseGoals));
    }

    /// <summary>The move of the first goal in the list that takes this frame.</summary>
    private Vector3 Plan(AutoGoal[] goals)
    {
        scene.Look();
        for (var i = 0; i < goals.Length; i++)
        {
            if (goals[i].Plan(scene, out var move))
            {
                return move;
            }
        }
        return Vector3.Zero;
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
        var name = next?.Name;
        var player = content.PlayerStorage.ConcretePlayer;
        var inDungeon = name == nameof(SceneType.Dungeon);
        var inBase = name == nameof(SceneType.PlayerBase);
        scene.Enter(next, inDungeon, inBase);
        pointer.Reset();
        buyer.Gather(world);
        for (var i = 0; i < dungeonGoals.Length; i++)
        {
            dungeonGoals[i].Reset();
        }
        for (var i = 0; i < baseGoals.Length; i++)
        {
            baseGoals[i].Reset();
        }
        if (next == null || (!inDungeon && !inBase))
        {
            return;
        }
        if (inDungeon)
        {
            DungeonVisits++;
            inRun = true;
            levelAtEntry = player.CurrentLevel;
            return;
        }
        if (inRun)
        {
            scene.LastRunLost = player.CurrentLevel <= levelAtEntry;
            if (scene.LastRunLost)
            {
                Losses++;
            }
            else
            {
                Wins++;
            }
            inRun = false;
        }
        scene.UpgradesFirst = !scene.UpgradesFirst;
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
        scene.Walker.Rest(scene.Hero!.Transform.Position);
        if (shopFrames < ShopLookFrames || shopFrames - lastPressFrame < FramesBetweenPresses || purchaseCheck > 0)
        {
            return;
        }
        var ui = world.GetSystem<UiSystem>();
        var buy = buyer.Choose(shop, player, ui, scene.BoosterManager, boughtHere, scene.LastRunLost);
        if (buy != null && pointer.Press(ui, buy, input))
        {
            boughtHere++;
            resourcesBeforePress = Holdings(player);
            purchaseCheck = PurchaseCheckFrames;
            return;
        }
        scene.MarkVisited(shop.Room);
        if (!pointer.Press(ui, shop.closeButton, input))
        {
            // The close button is out of reach (covered, or not laid out yet): Escape closes a shop too.
            scene.Tap(Key.Escape);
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

    /// <summary>Pushes the left stick so the hero walks along <paramref name="floor"/>, as the hero's steering view turns the stick.</summary>
    private void Push(InputState input, Vector3 floor)
    {
        if (floor == Vector3.Zero)
        {
            input.SetGamepad(true, Vector2.Zero);
            return;
        }
        var rotation = scene.Hero?.SteeringRotation() ?? scene.Cameras?.GetMainCamera?.Transform.Rotation ?? Quaternion.Identity;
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
}
