/*
 * Checks that the factory room turns rack cylinders into crystals on a grid while keeping the
 * player record right, by stepping a small scene at sixty frames a second. A test writes starting
 * counts into the record, builds the room through the shared helpers, steps time, then compares
 * cells, pooled pieces and record. The counts must be set before building, because the rack
 * already shows them before the first step. All worlds share one content object whose record is
 * loaded anew by each new world, so the restart tests copy a count into a local before opening the
 * second world.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content;
using CodeBase.Content.Templates;
using CodeBase.PlayerBaseCode;
using Delvehold.Game.Tests.Effects;

namespace Delvehold.Game.Tests.Base;

public class FactoryTests
{
    /// <summary>
    /// The number of cells is the product of the three sizes: 4, 1, 3 gives twelve, 2, 1, 1 gives
    /// two and 4, 2, 3 gives twenty-four. Six rack slots stay fixed, which the rack tests rely on.
    /// </summary>
    private static BaseSettings Grid(float x, float y, float z) => new()
    {
        Rooms = EconomyWorld.Content.BaseSettings.Rooms,
        RackSlots = 6,
        StorageSize = new Vector3(x, y, z),
        CellsDistance = 0.7f,
    };

    private static FactoryController Factory(EconomyWorld world, BaseSettings settings) =>
        world.Build("Room", root => FactoryTemplate.Build(root, new Vector3(20f, 0f, 0f), EconomyWorld.Content, settings));

    /// <summary>
    /// Returns indexes in storage order, so comparing with a plain range also checks which cells
    /// were filled. A cell counts as taken once reserved, even while its crystal is still on the
    /// way.
    /// </summary>
    private static int[] TakenCells(FactoryController factory) =>
        factory.crystalStorage!.StorageUnits.Select((cell, i) => (cell, i)).Where(c => !c.cell.IsFree).Select(c => c.i).ToArray();

    /// <summary>The crystals one cylinder makes at the record's level, as the data says.</summary>
    private static int CrystalsPerCylinder(EconomyWorld world)
    {
        var storage = EconomyWorld.Content.GameStorage;
        // Depends on the level in the current record, so call it while the world under test is the
        // latest one created.
        return storage.GameBaseParameters.FactoryReward + storage.GetFactoryAdditionalReward(world.Player.CurrentLevel);
    }

    [Fact]
    public void ACylinderInTheRackBecomesTheLevelsCrystalsOnTheFirstCellsTenSecondsLater()
    {
        using var world = new EconomyWorld();
        world.Player.ResourcesInFactory = 1;
        var factory = Factory(world, Grid(4f, 1f, 3f));
        var made = CrystalsPerCylinder(world);
        // Several crystals, fewer than the grid's twelve cells: which cells fill is what is checked.
        Assert.InRange(made, 2, 11);
        world.Step();
        Assert.True(factory.InProcess);

        world.StepSeconds(FactoryController.RunTime - 0.2f);
        Assert.Empty(TakenCells(factory));
        // The cylinder has left the rack but still counts in the record until its run ends, so the
        // two numbers differ during a run.
        Assert.Equal(1, world.Player.ResourcesInFactory);
        Assert.Equal(0, factory.cylinderStorage!.CurrentCount);

        world.StepSeconds(0.4f);
        Assert.False(factory.InProcess);
        Assert.Equal(0, world.Player.ResourcesInFactory);
        Assert.Equal(Enumerable.Range(0, made), TakenCells(factory));
        Assert.Equal(made, world.Player.CrystalInFactory);

        // Cells and record change when the run ends; the pieces get this extra time to reach their
        // cells and become collectable.
        world.StepSeconds(0.6f);
        var cells = factory.crystalStorage!.StorageUnits;
        var crystals = world.Busy(ResourceType.Crystal);
        Assert.Equal(made, crystals.Count);
        for (var i = 0; i < made; i++)
        {
            // Matches by cell rather than by position in the list, since the pool's order need not
            // follow the cells.
            Assert.Contains(crystals, c => c.StorageUnit == cells[i] && Vector3.Distance(c.Transform.Position, cells[i].Transform.Position) < 0.01f && c.CanReact);
        }
    }

    [Fact]
    public void WithATwoCellGridTheFactoryMakesTwoCrystalsAndWaitsUntilOneIsCollected()
    {
        // A hero thin enough to touch one cell's crystal and not its neighbour's.
        using var world = new EconomyWorld(heroReach: 0.05f);
        world.Player.ResourcesInFactory = 2;
        var factory = Factory(world, Grid(2f, 1f, 1f));
        world.Step();
        world.StepSeconds(FactoryController.RunTime + 1f);
        Assert.Equal(new[] { 0, 1 }, TakenCells(factory));
        Assert.Equal(1, world.Player.ResourcesInFactory);

        // With both cells full the second cylinder must stay in the rack, however long the wait.
        world.StepSeconds(5f);
        Assert.False(factory.InProcess);
        Assert.Equal(1, factory.cylinderStorage!.CurrentCount);

        world.MoveHero(factory.crystalStorage!.StorageUnits[1].Transform.Position);
        world.Step(3);
        // Moves the hero away again, or he could collect the new crystal as it lands on the freed
        // cell.
        world.MoveHero(new Vector3(0f, 0f, -30f));
        Assert.True(factory.InProcess);
        world.StepSeconds(FactoryController.RunTime + 1f);
        // One free cell is enough to start a run. It yields just the one crystal that fits, yet
        // uses up the whole cylinder.
        Assert.Equal(new[] { 0, 1 }, TakenCells(factory));
        Assert.Equal(0, world.Player.ResourcesInFactory);
    }

    [Fact]
    public void CrystalsLeftOnTheGridComeBackOnTheFirstCellsAndCollectingOneReportsTheRoomStep()
    {
        int saved;
        using (var before = new EconomyWorld())
        {
            var factory = Factory(before, Grid(4f, 2f, 3f));
            before.Step();
            // Scattered cells show that only the number is kept: 3, 9 and 17 come back as 0, 1 and
            // 2.
            foreach (var i in new[] { 3, 9, 17 })
            {
                factory.crystalStorage!.StorageUnits[i].ReservedUnit();
            }
            // The count is read only after the factory is switched off, and before this world is
            // disposed.
            factory.GameObject.SetActive(false);
            saved = before.Player.CrystalInFactory;
        }
        Assert.Equal(3, saved);

        using var world = new EconomyWorld(heroReach: 0.05f);
        world.Player.CrystalInFactory = saved;
        var restored = Factory(world, Grid(4f, 2f, 3f));
        var steps = new List<(TutorialType, RoomType)>();
        world.Tutorial.FinishTutorialRoomStepAction += (type, room) => steps.Add((type, room));
        world.Step();
        GameManager.RaiseLevelStart();
        world.StepSeconds(0.6f);
        Assert.Equal(new[] { 0, 1, 2 }, TakenCells(restored));
        Assert.Equal(3, world.Busy(ResourceType.Crystal).Count);

        world.MoveHero(restored.crystalStorage!.StorageUnits[0].Transform.Position);
        world.Step(2);
        Assert.Equal(new[] { 1, 2 }, TakenCells(restored));
        Assert.Equal(new[] { (TutorialType.RoomInteractSecond, RoomType.ProcessingRoom) }, steps);
        Assert.Equal(2, world.Player.CrystalInFactory);
    }

    [Fact]
    public void ARackCountSavedAboveTheSlotsIsCutToTheSlots()
    {
        using var world = new EconomyWorld();
        world.Player.ResourcesInFactory = 40;
        var factory = Factory(world, Grid(4f, 2f, 3f));
        // No step is needed first: the saved 40 is already cut to six when building returns.
        Assert.Equal(6, factory.cylinderStorage!.CurrentCount);
        Assert.Equal("6/6", factory.cylinderStorage.storageZone!.priceText!.Value);
    }

    [Fact]
    public void TheArmsPlayEveryStageOnceASecondAndTheCarriedCylinderShowsOnlyInTheMiddle()
    {
        using var world = new EconomyWorld();
        world.Player.ResourcesInFactory = 1;
        var factory = Factory(world, Grid(4f, 2f, 3f));
        world.Step();
        var stages = new List<int>();
        var carriedSeen = new bool[12];
        // The frame limit, half a second beyond a run, keeps the loop finite if the factory never
        // stops.
        for (var frame = 0; frame < (int)(FactoryController.RunTime * 60f) + 30 && factory.InProcess; frame++)
        {
            // Records a stage only when it changes, so a stage skipped, repeated later or out of
            // order breaks the comparison with 1 to 10.
            if (stages.Count == 0 || stages[^1] != factory.Stage)
            {
                stages.Add(factory.Stage);
            }
            carriedSeen[factory.Stage] |= factory.firstCylinder!.GameObject.ActiveSelf;
            world.Step();
        }
        Assert.Equal(Enumerable.Range(1, 10).ToArray(), stages.ToArray());
        Assert.False(carriedSeen[1]);
        Assert.True(carriedSeen[2] && carriedSeen[8]);
        Assert.Equal(0f, factory.firstManipulator!.LocalPosition.X + 1.5f, 2);
        // Taken as a signed difference from zero, so a yaw stored as 190 degrees also reads as
        // -170.
        Assert.Equal(-170f, Delvehold.Engine.Mathematics.MathUtil.DeltaAngle(0f, factory.firstManipulator.EulerAngles.Y), 1);
    }

    [Fact]
    public void SavedCrystalsFillingTheGridKeepTheFactoryWaitingUntilTheyAreBackAndNothingIsLost()
    {
        using var world = new EconomyWorld();
        // Exactly fills the 4 by 2 by 3 grid, leaving no cell for a new crystal.
        world.Player.CrystalInFactory = 24;
        world.Player.ResourcesInFactory = 1;
        var factory = Factory(world, Grid(4f, 2f, 3f));
        world.Step(30);
        Assert.False(factory.InProcess);

        GameManager.RaiseLevelStart();
        world.StepSeconds(FactoryController.RunTime + 1f);
        Assert.False(factory.InProcess);
        Assert.Equal(24, world.Busy(ResourceType.Crystal).Count);
        Assert.Equal(24, world.Player.CrystalInFactory);
        Assert.Equal(1, world.Player.ResourcesInFactory);
        Assert.Equal(1, factory.cylinderStorage!.CurrentCount);
    }

    /// <summary>The counts a record saved at any moment holds, built again as the next start would.</summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(6, 7)]
    public void ACylinderDeliveredWhileAnotherIsInTheMachineLeavesBothInTheRecord(int inRackAtStart, int savedAfterDelivery)
    {
        int saved;
        using (var before = new EconomyWorld())
        {
            before.Player.ResourcesInFactory = inRackAtStart;
            var factory = Factory(before, Grid(4f, 2f, 3f));
            before.Step();
            before.StepSeconds(3f);
            Assert.True(factory.Stage >= 2, "the factory has not taken its cylinder yet");
            // In the second case six cylinders become five in the rack plus one in the machine;
            // this delivery refills the rack, so the record holds seven.
            factory.cylinderStorage!.PlaceCylinder();
            saved = before.Player.ResourcesInFactory;
        }
        Assert.Equal(savedAfterDelivery, saved);

        using var world = new EconomyWorld();
        world.Player.ResourcesInFactory = saved;
        var restored = Factory(world, Grid(4f, 2f, 3f));
        // The held count can exceed the six slots, as with seven here, whereas the rack's current
        // count stops at six.
        Assert.Equal(saved, restored.cylinderStorage!.HeldCount);
        world.Step();
        // Long enough for one run but not two, so exactly one cylinder leaves the record.
        world.StepSeconds(FactoryController.RunTime + 1.5f);
        Assert.Equal(saved - 1, world.Player.ResourcesInFactory);
        Assert.Equal(saved - 1, restored.cylinderStorage.HeldCount);
        Assert.Equal(CrystalsPerCylinder(world), world.Player.CrystalInFactory);
    }

    [Fact]
    public void TheFactoryIsHeardWorkingOnceAtItsPlaceAndEachCrystalLandingOnItsCell()
    {
        using var world = new EconomyWorld();
        world.Player.ResourcesInFactory = 1;
        var factory = Factory(world, Grid(4f, 1f, 3f));
        // Starts listening before the first step, which sets the factory going, so its working
        // sound is not missed.
        using var heard = new HeardSounds();
        world.Step();

        world.StepSeconds(FactoryController.RunTime + 1f);

        Assert.Equal(factory.Transform.Position, heard.OnceAt(SoundType.FactoryWork));
        var landings = heard.Of(SoundType.CrystalLand).Select(h => h.At!.Value).ToList();
        var cells = factory.crystalStorage!.StorageUnits;
        var made = CrystalsPerCylinder(world);
        Assert.Equal(made, landings.Count);
        for (var i = 0; i < made; i++)
        {
            Assert.Contains(landings, at => Vector3.Distance(at, cells[i].Transform.Position) < 0.01f);
        }
    }
}
