/*
 * Steps a small simulated world and checks how chests, doors, portals and the attention zone react
 * to units near them. Each test owns a WorldBench, builds its object through a template, calls
 * Start, then places a tagged walker and advances time in steps or seconds. Results are read from
 * the object's public state or from events that add to local lists and counters. The portal event
 * is static and so outlives the bench, which is why those tests unsubscribe in a finally block.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using CodeBase.Effects;
using CodeBase.PlayerCode;
using CodeBase.World;

namespace Delvehold.Game.Tests.Base;

public class ChestDoorPortalTests
{
    /// <summary>
    /// Thirty units down the z axis, out of reach of the objects under test. Assigning it to a
    /// walker's position makes the unit leave at once, without walking.
    /// </summary>
    private static readonly Vector3 Far = new(0f, 0f, -30f);

    /// <summary>Records every drop the chest asks the pool for, with the time it asked.</summary>
    private sealed class DropLog
    {
        public readonly List<(ResourceType Type, Vector3 Position, int Count, float Time)> Drops = new();
    }

    [Fact]
    public void AChestDropsItsRewardTimesTheLevelFactorOnceATimeToInteractAfterTheHeroTouchesIt()
    {
        using var bench = new WorldBench();
        var storage = bench.Content.GameStorage;
        // Looks the level up from the balance data, so the test keeps working when the levels
        // shift. First throws if no level from 1 to 40 has a coin factor of 3.
        var level = Enumerable.Range(1, 40).First(l => storage.GetResourceFactor(ResourceType.Coin, l) == 3);
        // The level has no setter here; it is raised by completing dungeons until it matches,
        // before the chest is touched.
        while (bench.Content.PlayerStorage.ConcretePlayer.CurrentLevel < level)
        {
            bench.Content.PlayerStorage.ConcretePlayer.CompleteDungeon();
        }
        var chest = ChestTemplate.Build(bench.Scene, bench.Content, "Chest", Vector3.Zero, 0f, locked: false, new[] { new ResourceUnit(ResourceType.Coin, 10) });
        bench.Start();
        var log = new DropLog();
        bench.Resources.SpawnDropAction += (type, position, count) => log.Drops.Add((type, position, count, (float)bench.World.Time.Time));
        Assert.True(chest.chestEffect!.ActiveSelf);

        bench.Step();
        var hero = bench.Walker(Tags.Player, new Vector3(0f, 0.5f, 0.8f));
        bench.Step();
        // Read after the step in which the chest opened, so the delay below is counted from the
        // end of that step.
        var touched = (float)bench.World.Time.Time;
        Assert.True(chest.IsOpened);
        // The drop is due about 0.3 s after the touch: at 0.25 s nothing may have fallen, at 0.35
        // s it must have.
        bench.StepSeconds(0.25f);
        Assert.Empty(log.Drops);
        bench.StepSeconds(0.1f);
        var drop = Assert.Single(log.Drops);
        // The reward of 10 coins times the level factor of 3 gives 30, reported as one drop and
        // not as three.
        Assert.Equal((ResourceType.Coin, 30), (drop.Type, drop.Count));
        Assert.Equal(chest.Transform.Position, drop.Position);
        Assert.InRange(drop.Time - touched, 0.29f, 0.32f);
        Assert.False(chest.chestEffect.ActiveSelf);

        // Walking off and back in opens nothing more.
        hero.Transform.Position = Far;
        bench.Step(3);
        hero.Transform.Position = new Vector3(0f, 0.5f, 0.8f);
        // A full second is over three times the opening delay, so a second opening would have
        // dropped its reward by now.
        bench.StepSeconds(1f);
        Assert.Single(log.Drops);
    }

    [Fact]
    public void ALinkedChestUnlocksItsPortalAtTheDropAndFinishesTheChestStepThreeIntervalsLater()
    {
        using var bench = new WorldBench();
        // The portal stands ten units from the chest, so the hero touches only the chest and any
        // change in the portal comes through the link.
        var portal = PortalTemplate.Build(bench.Scene, bench.Content, "Portal", new Vector3(10f, 0f, 0f), 0f, SceneType.Dungeon, locked: true, showLevel: false);
        var chest = ChestTemplate.Build(bench.Scene, bench.Content, "Chest", Vector3.Zero, 0f, locked: false,
            new[] { new ResourceUnit(ResourceType.Crystal, 2), new ResourceUnit(ResourceType.Coin, 5) }, portal);
        bench.Start();
        var finished = new List<(TutorialType Type, float Time)>();
        var drops = new List<ResourceType>();
        bench.Tutorial.FinishTutorialStepAction += type => finished.Add((type, (float)bench.World.Time.Time));
        bench.Resources.SpawnDropAction += (type, _, _) => drops.Add(type);
        bench.Tutorial.RaiseStartChestStep();
        Assert.Same(chest.Transform, bench.Content.TutorialStorage.TutorialTarget);

        bench.Walker(Tags.Player, new Vector3(0.5f, 0.5f, 0f));
        bench.Step();
        Assert.True(portal.isLocked);
        bench.StepSeconds(0.31f);
        // Both rewards fall in the same opening, in the order of the reward array.
        Assert.Equal(new[] { ResourceType.Crystal, ResourceType.Coin }, drops);
        Assert.False(portal.isLocked);
        Assert.True(portal.normalEffect!.ActiveSelf);
        Assert.False(portal.closeEffect!.ActiveSelf);
        // Taken at the end of the 0.31 s wait, so it can lie slightly after the real drop. Three
        // intervals of 0.3 s make 0.9 s, and the lower bound of 0.88 leaves room for that lag.
        var dropTime = (float)bench.World.Time.Time;
        bench.StepSeconds(0.85f);
        Assert.Empty(finished);
        bench.StepSeconds(0.1f);
        var step = Assert.Single(finished);
        Assert.Equal(TutorialType.Chest, step.Type);
        Assert.InRange(step.Time - dropTime, 0.88f, 0.95f);
    }

    [Fact]
    public void ALockedChestWaitsForItsUnlockAndAChestWithoutPortalFinishesNoStep()
    {
        using var bench = new WorldBench();
        var chest = ChestTemplate.Build(bench.Scene, bench.Content, "Chest", Vector3.Zero, 0f, locked: true, new[] { new ResourceUnit(ResourceType.Coin, 1) });
        bench.Start();
        var drops = 0;
        var steps = 0;
        bench.Resources.SpawnDropAction += (_, _, _) => drops++;
        bench.Tutorial.FinishTutorialStepAction += _ => steps++;
        Assert.False(chest.chestEffect!.ActiveSelf);
        // The hero stays here through the unlock. The chest therefore has to open for a unit that
        // is already in reach, with no new entry to trigger it.
        bench.Walker(Tags.Player, new Vector3(0f, 0.5f, 0.5f));
        bench.StepSeconds(1f);
        Assert.Equal(0, drops);

        chest.UnlockChest();
        Assert.True(chest.chestEffect.ActiveSelf);
        bench.StepSeconds(2f);
        Assert.Equal(1, drops);
        // This chest was built without a portal, so its opening must not finish a tutorial step.
        Assert.Equal(0, steps);
    }

    [Fact]
    public void AChestOpeningPulsesTheVibratorOnce()
    {
        using var bench = new WorldBench();
        ChestTemplate.Build(bench.Scene, bench.Content, "Chest", Vector3.Zero, 0f, locked: false, new[] { new ResourceUnit(ResourceType.Coin, 1) });
        bench.Start();
        // Declared after the bench, so it is disposed first, while the world it was given still
        // exists.
        using var vibrator = new RecordingVibrator(bench.World);
        bench.Walker(Tags.Player, new Vector3(0f, 0.5f, 0.5f));
        bench.StepSeconds(1f);
        // Comparing the whole list checks the number of pulses as well as the value: a second
        // pulse would fail too.
        Assert.Equal(new long[] { 30 }, vibrator.Pulses);
    }

    /// <summary>
    /// The untagged row is the counter-example: the same body in the same place must leave both
    /// wings at 0.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Mercenary", true)]
    [InlineData("Enemy", true)]
    [InlineData("Untagged", false)]
    public void AnUnlockedDoorSlidesOpenForUnitsAndClosesBehindThem(string tag, bool opens)
    {
        using var bench = new WorldBench();
        var door = DoorTemplate.Build(bench.Scene, "Door", Vector3.Zero, 0f);
        bench.Start();
        var walker = bench.Walker(tag, new Vector3(0f, 0.5f, -2f));
        // While the unit stays, every step starts the opening again from where the wings are, so they ease in.
        bench.StepSeconds(0.6f);
        // The last argument is the number of decimals compared. One is enough here because the
        // wings ease towards the offset and may not quite reach it; the closed position below is
        // held to three.
        Assert.Equal(opens ? DoorController.OpenOffset : 0f, door.rightSide!.LocalPosition.X, 1);
        Assert.Equal(opens ? -DoorController.OpenOffset : 0f, door.leftSide!.LocalPosition.X, 1);
        Assert.True(door.rightSide.LocalPosition.X <= DoorController.OpenOffset + 1e-4f);

        walker.Transform.Position = Far;
        bench.StepSeconds(0.5f);
        Assert.Equal(0f, door.rightSide.LocalPosition.X, 3);
        Assert.Equal(0f, door.leftSide.LocalPosition.X, 3);
    }

    [Fact]
    public void ALockedDoorIgnoresEveryoneUntilUnlockedAndALockKeepsTheWingsWhereTheyAre()
    {
        using var bench = new WorldBench();
        var door = DoorTemplate.Build(bench.Scene, "Door", Vector3.Zero, 0f, locked: true);
        bench.Start();
        var walker = bench.Walker(Tags.Enemy, new Vector3(0f, 0.5f, -2f));
        bench.StepSeconds(0.5f);
        Assert.Equal(0f, door.rightSide!.LocalPosition.X, 3);

        // The enemy has been standing at the door since before the unlock, so the door must open
        // without a fresh entry.
        door.UnlockDoor();
        bench.StepSeconds(0.6f);
        Assert.Equal(DoorController.OpenOffset, door.rightSide.LocalPosition.X, 1);

        // Locked while open: it stays open, even when the unit leaves.
        door.LockDoor();
        // Read after the lock. The check below accepts wings that stay or open further, and fails
        // only if they move back.
        var open = door.rightSide.LocalPosition.X;
        walker.Transform.Position = Far;
        bench.StepSeconds(0.5f);
        Assert.True(door.rightSide.LocalPosition.X >= open, "a locked door must not close");
    }

    [Fact]
    public void ALockedPortalIgnoresTheHeroAndOnceUnlockedReportsEntryAndExitWithItsScene()
    {
        using var bench = new WorldBench();
        var portal = PortalTemplate.Build(bench.Scene, bench.Content, "Portal", Vector3.Zero, 0f, SceneType.Dungeon, locked: true, showLevel: false);
        bench.Start();
        var reports = new List<(bool, SceneType)>();
        // A named local function, so that the same handler can be removed again in the finally
        // block.
        void Record(bool status, SceneType scene) => reports.Add((status, scene));
        GameManager.PlayerInPortalAction += Record;
        try
        {
            Assert.True(portal.closeEffect!.ActiveSelf);
            Assert.False(portal.normalEffect!.ActiveSelf);
            var hero = bench.Walker(Tags.Player, new Vector3(0f, 0.5f, 0f));
            bench.Step(3);
            // The hero has to be out before the unlock, so that the later move back in counts as a
            // new entry.
            hero.Transform.Position = Far;
            bench.Step(3);
            Assert.Empty(reports);

            portal.UnlockPortal();
            // The mercenary goes in and out along with the hero, yet only one entry and one exit
            // are expected, so its passage must not be reported.
            var mercenary = bench.Walker(Tags.Mercenary, new Vector3(0.5f, 0.5f, 0f));
            hero.Transform.Position = new Vector3(0f, 0.5f, 0f);
            bench.Step(3);
            hero.Transform.Position = Far;
            mercenary.Transform.Position = Far;
            bench.Step(3);
            Assert.Equal(new[] { (true, SceneType.Dungeon), (false, SceneType.Dungeon) }, reports);
        }
        finally
        {
            GameManager.PlayerInPortalAction -= Record;
        }
    }

    /// <summary>
    /// Bearing 0 points along z and 90 along x. The rows place the limit, ring edge plus body
    /// radius, above 2.9 and at most 3.3 units from the centre.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1.9f, true)]
    [InlineData(0f, 2.3f, true)]
    [InlineData(45f, 2.3f, true)]
    [InlineData(90f, 2.9f, true)]
    [InlineData(0f, 3.3f, false)]
    [InlineData(45f, 3.3f, false)]
    [InlineData(135f, 3.5f, false)]
    public void AHeroWhoseBodyReachesOntoTheFloorRingIsInThePortalAndOneBesideItIsNot(float bearing, float distance, bool inside)
    {
        using var bench = new WorldBench();
        var portal = PortalTemplate.Build(bench.Scene, bench.Content, "Portal", Vector3.Zero, 0f, SceneType.PlayerBase, locked: false, showLevel: false);
        bench.Start();
        var ring = portal.Transform.Find("FloorRing")!;
        // The unit torus reaches half a unit out; the ring's edge is where the player sees the portal end.
        var ringEdge = ring.LocalScale.X * 0.5f;
        var reports = new List<bool>();
        void Record(bool status, SceneType scene) => reports.Add(status);
        GameManager.PlayerInPortalAction += Record;
        try
        {
            var heading = bearing * MathF.PI / 180f;
            var hero = bench.Scene.CreateObject("Hero");
            hero.Tag = Tags.Player;
            hero.Transform.Position = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * distance;
            // The body takes the hero template's own radius and height, because the result depends
            // on its size. Raising the centre by half the height puts its foot on the floor.
            var body = hero.AddComponent<Delvehold.Engine.Physics.CapsuleCollider>();
            body.Radius = HeroTemplate.MoverRadius;
            body.Height = HeroTemplate.MoverHeight;
            body.Center = new Vector3(0f, HeroTemplate.MoverHeight * 0.5f, 0f);
            bench.Step(3);

            // Checks the row against the real geometry first, so a changed ring scale or hero
            // radius shows up here as an outdated row and not as a portal fault.
            Assert.Equal(distance - HeroTemplate.MoverRadius < ringEdge, inside);
            Assert.Equal(inside ? new[] { true } : Array.Empty<bool>(), reports);
        }
        finally
        {
            GameManager.PlayerInPortalAction -= Record;
        }
    }

    [Fact]
    public void APortalLabelShowsThePrefixAndThePlayersLevel()
    {
        using var bench = new WorldBench();
        var player = bench.Content.PlayerStorage.ConcretePlayer;
        // Runs six times, for i from 1 to 6, which takes the player from level 1 to the 7 on the
        // label.
        for (var i = 1; i < 7; i++)
        {
            player.CompleteDungeon();
        }
        var portal = PortalTemplate.Build(bench.Scene, bench.Content, "Portal", Vector3.Zero, 0f, SceneType.PlayerBase, locked: false, showLevel: true);
        bench.Start();
        Assert.Equal("Dungeon level 7", portal.dungeonText!.Value);
    }

    [Fact]
    public void TheAttentionZoneRunsThroughItsGradientAndStartsOverEachPass()
    {
        using var bench = new WorldBench();
        var portal = PortalTemplate.Build(bench.Scene, bench.Content, "Portal", Vector3.Zero, 0f, SceneType.PlayerBase, locked: false, showLevel: false);
        var zone = portal.GetComponent<AttentionZone>()!;
        // Black to white makes the red channel equal to the progress through the pass, so it can
        // be read as a time.
        zone.gradient = new Delvehold.Engine.Curves.Gradient(new[]
        {
            new Delvehold.Engine.Curves.GradientColorKey(0f, new Delvehold.Engine.Mathematics.Color(0f, 0f, 0f)),
            new Delvehold.Engine.Curves.GradientColorKey(1f, new Delvehold.Engine.Mathematics.Color(1f, 1f, 1f)),
        });
        zone.gradientIntensity = 1f;
        bench.Start();
        bench.StepSeconds(0.5f);
        Assert.InRange(zone.CurrentColor.R, 0.4f, 0.6f);
        // At 1.1 s in total, a pass of about one second has begun again and red is near 0.1. A
        // gradient that stopped at its end would still read 1.
        bench.StepSeconds(0.6f);
        Assert.InRange(zone.CurrentColor.R, 0.0f, 0.2f);
    }
}
