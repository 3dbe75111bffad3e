/*
 * Checks how the resource pool shows drops, payments and placed pieces, and when their amounts
 * reach the player's count. Each test raises a request on the pool of an EconomyWorld, steps time
 * by hand, and compares the busy pieces with what the player holds. A dropped piece lands first,
 * then flies to a hero who touches it, and is booked only on arrival; a payment is booked at once
 * and its pieces are only for show. Tests that collect by standing still widen the hero's reach so
 * that he touches the pieces where they land.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.ResourceCode;

namespace Delvehold.Game.Tests.Base;

public class ResourcePoolTests
{
    private static readonly Vector3 DropPoint = new(0f, 0f, 0f);

    /// <summary>
    /// The amount is shared evenly among the pieces and the remainder goes to the last ones, one
    /// each: 23 is five times 4 with 3 left over, giving 4, 4, 5, 5, 5. The values must add up to
    /// the amount, or coins would be lost or gained on pickup.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(5, new[] { 1, 1, 1, 1, 1 })]
    [InlineData(6, new[] { 1, 1, 1, 1, 2 })]
    [InlineData(8, new[] { 1, 1, 2, 2, 2 })]
    [InlineData(12, new[] { 2, 2, 2, 3, 3 })]
    [InlineData(23, new[] { 4, 4, 5, 5, 5 })]
    [InlineData(100, new[] { 20, 20, 20, 20, 20 })]
    [InlineData(101, new[] { 20, 20, 20, 20, 21 })]
    public void ADropIsShownAsAtMostFivePiecesAFiftiethOfASecondApart(int amount, int[] values)
    {
        using var world = new EconomyWorld();
        world.Pool.RaiseSpawnDrop(ResourceType.Coin, DropPoint, amount);
        // The first piece appears within the call itself; the others follow one by one as time is
        // stepped.
        Assert.Single(world.Busy(ResourceType.Coin));
        for (var shown = 1; shown < values.Length; shown++)
        {
            world.StepSeconds(0.05f);
            Assert.Equal(shown + 1, world.Busy(ResourceType.Coin).Count);
        }
        // Leaves time for a surplus piece to show up before the values are compared.
        world.StepSeconds(0.2f);
        Assert.Equal(values, world.Busy(ResourceType.Coin).Select(p => p.ResourceCount).ToArray());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NothingIsShownOrBookedForNoAmount(int amount)
    {
        using var world = new EconomyWorld();
        var changes = 0;
        // Counts change events as well as pieces, so a change announced with an amount of zero
        // would also fail the test.
        world.Pool.ResourceChangeAction += (_, _) => changes++;
        world.Pool.RaiseSpawnDrop(ResourceType.Coin, DropPoint, amount);
        world.Pool.RaiseTakeResource(ResourceType.Coin, DropPoint, Vector3.One, amount);
        world.StepSeconds(1f);
        Assert.Empty(world.Busy(ResourceType.Coin));
        Assert.Equal(0, changes);
        Assert.Equal(0, world.Player.HaveResources(ResourceType.Coin));
    }

    [Fact]
    public void PickingUpADropOfTwelveAddsExactlyTwelveInFiveChanges()
    {
        // A hero wide enough to touch every landing point 2 units from the drop.
        using var world = new EconomyWorld(heroReach: 3f);
        world.MoveHero(DropPoint);
        var changes = new List<(ResourceType, int)>();
        world.Pool.ResourceChangeAction += (type, count) => changes.Add((type, count));
        world.Pool.RaiseSpawnDrop(ResourceType.Coin, DropPoint, 12);
        world.StepSeconds(3f);
        Assert.Equal(12, world.Player.HaveResources(ResourceType.Coin));
        // Sorted before comparing, because the order in which the pieces reach the hero is not
        // part of the rule. Five changes with these amounts mean each piece was booked once and
        // whole.
        Assert.Equal(new[] { 2, 2, 2, 3, 3 }, changes.Select(c => c.Item2).OrderBy(c => c).ToArray());
        Assert.All(changes, c => Assert.Equal(ResourceType.Coin, c.Item1));
        Assert.Empty(world.Busy(ResourceType.Coin));
    }

    [Fact]
    public void ADroppedPieceCanBeCollectedOnlyOnceItHasLanded()
    {
        using var world = new EconomyWorld(heroReach: 3f);
        world.MoveHero(DropPoint);
        world.Pool.RaiseSpawnDrop(ResourceType.Coin, DropPoint, 1);
        var piece = world.Busy(ResourceType.Coin).Single();
        // The hero already covers the landing point, so only the landing holds the piece back: at
        // 0.4 s it is not yet flying to him, at 0.55 s it is.
        world.StepSeconds(0.4f);
        Assert.False(piece.IsFlying);
        // With a tolerance of 1 around 1, this accepts a place up to 2 units from the drop point.
        Assert.Equal(1f, Vector3.Distance(piece.Transform.Position, DropPoint), 1f);
        world.StepSeconds(0.15f);
        Assert.True(piece.IsFlying);
        Assert.Equal(0, world.Player.HaveResources(ResourceType.Coin));
    }

    [Fact]
    public void AFlyingPieceIsBookedOneFrameAfterItReachesThePointAboveTheHero()
    {
        using var world = new EconomyWorld(heroReach: 3f);
        world.MoveHero(DropPoint);
        world.Pool.ShowResource(ResourceType.Crystal, DropPoint, 3);
        world.StepSeconds(0.6f);
        var piece = world.Busy(ResourceType.Crystal).Single();
        Assert.True(piece.IsFlying);
        var goal = world.Hero.Transform.Position + new Vector3(0f, ResourceMover.TargetHeight, 0f);
        // Stops on the first frame that ends with the piece within CollectDistance of its goal.
        // The limit of 300 frames keeps a piece that never arrives from hanging the test.
        for (var frame = 0; frame < 300 && Vector3.Distance(piece.Transform.Position, goal) > ResourceMover.CollectDistance; frame++)
        {
            world.Step();
        }
        // Read before the extra step, so that the assertions can show the count going from 0 to 3
        // in exactly that one frame.
        var before = world.Player.HaveResources(ResourceType.Crystal);
        Assert.True(piece.IsBusy);
        world.Step();
        Assert.Equal(0, before);
        Assert.Equal(3, world.Player.HaveResources(ResourceType.Crystal));
        Assert.False(piece.IsBusy);
    }

    [Fact]
    public void APaymentLowersTheCountAtOnceAndItsLandingChangesNothing()
    {
        using var world = new EconomyWorld();
        world.Player.AddResource(ResourceType.Crystal, 10);
        // The price leaves the count inside this call, 10 - 8 = 2, before a frame has passed. The
        // pieces are also there at once, not staggered as in a drop.
        world.Pool.RaiseTakeResource(ResourceType.Crystal, DropPoint, new Vector3(4f, 0f, 0f), 8);
        Assert.Equal(2, world.Player.HaveResources(ResourceType.Crystal));
        Assert.Equal(new[] { 1, 1, 2, 2, 2 }, world.Busy(ResourceType.Crystal).Select(p => p.ResourceCount).ToArray());
        world.StepSeconds(0.7f);
        // The landed pieces must not be booked: adding them would give 10 again, and taking them a
        // second time would go below zero.
        Assert.Equal(2, world.Player.HaveResources(ResourceType.Crystal));
        Assert.Empty(world.Busy(ResourceType.Crystal));
    }

    [Fact]
    public void WithEveryCoinLyingOnTheGroundTheNextDropMakesNewPieces()
    {
        using var world = new EconomyWorld();
        var start = EconomyWorld.Content.Resources.StartPoolCount;
        // A drop of 100 uses five pieces, so start / 5 drops use up the whole stock. The count
        // checked below comes out exactly only when StartPoolCount is a multiple of five.
        for (var i = 0; i < start / 5; i++)
        {
            world.Pool.RaiseSpawnDrop(ResourceType.Coin, DropPoint, 100);
        }
        world.StepSeconds(1f);
        var lying = world.Busy(ResourceType.Coin);
        Assert.Equal(start, lying.Count);
        var places = lying.Select(p => p.Transform.Position).ToList();

        world.Pool.RaiseSpawnDrop(ResourceType.Coin, DropPoint, 5);
        world.StepSeconds(1f);
        Assert.Equal(start + 5, world.CountOf(ResourceType.Coin));
        // Unmoved and still busy means that the pool made five new pieces and did not take back
        // ones that still lie there to be collected.
        Assert.Equal(places, lying.Select(p => p.Transform.Position).ToList());
        Assert.All(lying, p => Assert.True(p.IsBusy));
    }

    [Fact]
    public void ReenablingThePoolReplacesEveryPieceWithAFreshStock()
    {
        using var world = new EconomyWorld();
        world.Pool.RaiseSpawnDrop(ResourceType.Coin, DropPoint, 3);
        world.Step();
        // Keeps its own list of the first pieces, so they can still be checked once the pool has
        // replaced them.
        var old = world.Pool.ResourceControllers.ToList();
        world.Pool.Enabled = false;
        world.Pool.Enabled = true;
        world.Step();
        Assert.All(old, p => Assert.True(p.IsDestroyed));
        foreach (var type in new[] { ResourceType.Coin, ResourceType.Crystal, ResourceType.Cylinder })
        {
            Assert.Equal(EconomyWorld.Content.Resources.StartPoolCount, world.CountOf(type));
        }
        Assert.Empty(world.Busy(ResourceType.Coin));
    }

    [Fact]
    public void ARequestForATypeWithoutARecordIsLoggedAndIgnored()
    {
        using var world = new EconomyWorld();
        using var log = world.World.Log.Capture();
        world.Pool.RaiseSpawnDrop(ResourceType.None, DropPoint, 4);
        world.StepSeconds(0.5f);
        // The request must end in a logged error that names the type, not in an exception.
        Assert.Contains(log.Messages(Delvehold.Engine.Diagnostics.LogLevel.Error), m => m.Contains("no piece for None"));
    }

    [Fact]
    public void ALyingPieceTurnsOncePerOneAndAHalfSecondsAndAPlacedOneOncePerHalfSecond()
    {
        using var world = new EconomyWorld();
        world.Pool.RaiseSpawnDrop(ResourceType.Coin, DropPoint, 1);
        var lying = world.Busy(ResourceType.Coin).Single();
        var cell = world.Build("Cell", root => root.AddComponent<CodeBase.PlayerBaseCode.StorageUnit>());
        world.Pool.RaiseSpawnAndPlace(ResourceType.Crystal, new Vector3(5f, 0f, 0f), new Vector3(6f, 0f, 0f), cell);
        var placed = world.Busy(ResourceType.Crystal).Single();
        // Waits until both pieces have come to rest and can react, since the turning speed is
        // measured on resting pieces.
        world.StepSeconds(0.6f);
        Assert.True(placed.CanReact);
        var lyingStart = lying.Transform.EulerAngles.Y;
        var placedStart = placed.Transform.EulerAngles.Y;
        world.StepSeconds(0.1f);
        // A turn in 1.5 s is 240 degrees a second, or 24 in 0.1 s; a turn in 0.5 s is 720 a
        // second, or 72. The margins allow for frame rounding.
        Assert.InRange(Turned(lyingStart, lying), 24f - 3f, 24f + 3f);
        Assert.InRange(Turned(placedStart, placed), 72f - 5f, 72f + 5f);
    }

    [Fact]
    public void TouchingAPlacedCrystalFreesItsCellBeforeTheCrystalArrives()
    {
        using var world = new EconomyWorld();
        var cell = world.Build("Cell", root => root.AddComponent<CodeBase.PlayerBaseCode.StorageUnit>());
        // Marks the cell as taken before the crystal is placed, so that IsFree below can only come
        // from the touch.
        cell.ReservedUnit();
        world.Pool.RaiseSpawnAndPlace(ResourceType.Crystal, new Vector3(5f, 0f, 0f), new Vector3(5f, 0f, 0f), cell);
        world.StepSeconds(0.6f);
        world.MoveHero(new Vector3(5f, 0f, 0f));
        // Two frames are enough for the touch to register but not for the flight to end, which
        // separates freeing the cell from booking the crystal.
        world.Step(2);
        Assert.True(cell.IsFree);
        Assert.Equal(0, world.Player.HaveResources(ResourceType.Crystal));
        world.StepSeconds(1f);
        Assert.Equal(1, world.Player.HaveResources(ResourceType.Crystal));
    }

    /// <summary>
    /// Takes the difference with DeltaAngle because the yaw may wrap during the measurement: from
    /// 350 to 14 degrees is a turn of 24, not 336. It measures less than half a turn, so the time
    /// between the readings must stay short.
    /// </summary>
    private static float Turned(float start, ResourceMover piece) =>
        MathF.Abs(Delvehold.Engine.Mathematics.MathUtil.DeltaAngle(start, piece.Transform.EulerAngles.Y));
}
