/*
 * Tests the registry of vision records and the component that feeds it. The first tests call the
 * registry directly through the instance taken when the test object is built; the later ones let a
 * FogWorld run real components. Those worlds are disposed at the end of their test method, before
 * this class disposes its own handler.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Delvehold.Game.Tests.Fog;

public sealed class VisionTests : IDisposable
{
    private readonly VisionHandler handler = VisionHandler.INSTANCE;

    public void Dispose() => handler.Dispose();

    /// <summary>
    /// A four-byte range followed by a twelve-byte position leaves no padding. Reordering or adding
    /// a field changes the layout.
    /// </summary>
    [Fact]
    public void AVisionPointIsSixteenBytesRangeFirst()
    {
        Assert.Equal(16, Marshal.SizeOf<VisionPoint>());
        Assert.Equal(0, (int)Marshal.OffsetOf<VisionPoint>(nameof(VisionPoint.m_Range)));
        Assert.Equal(4, (int)Marshal.OffsetOf<VisionPoint>(nameof(VisionPoint.m_Position)));
    }

    [Fact]
    public void RemovingTheFirstSourceLeavesTheOthersInOrderOnTheNextRead()
    {
        var a = Registered(1f, new Vector3(1f, 0f, 0f));
        Registered(2f, new Vector3(2f, 0f, 0f));
        Registered(3f, new Vector3(3f, 0f, 0f));

        handler.RemoveVision(a);
        var points = handler.GetVisionPoints();

        Assert.Equal(new[] { 2f, 3f }, points.Select(p => p.m_Range));
        Assert.Equal(new[] { 2f, 3f }, points.Select(p => p.m_Position.X));
        // With nothing changed in between, a second read hands out the same collection instead of
        // building a new one.
        Assert.Same(points, handler.GetVisionPoints());
    }

    [Fact]
    public void RemovingAVisionThatIsNotRegisteredChangesNothing()
    {
        Registered(4f, Vector3.Zero);

        // This record has the same range as the registered one, so removal must go by identity and
        // not by equal values.
        handler.RemoveVision(new Vision(4f));
        handler.RemoveVision(null);

        Assert.Equal(1, handler.Count);
        Assert.Single(handler.GetVisionPoints());
    }

    /// <summary>
    /// The registry keeps duplicates, and each removal takes out a single entry.
    /// </summary>
    [Fact]
    public void AVisionAddedTwiceLeavesOncePerRemoval()
    {
        var twice = Registered(1f, Vector3.Zero);
        handler.AddVision(twice);

        handler.RemoveVision(twice);

        Assert.Equal(1, handler.Count);
        Assert.Single(handler.GetVisionPoints());
    }

    [Fact]
    public void DisposingTheRegistryMakesTheNextUseStartEmptyButAnOldRegistryCannotClearTheNewOne()
    {
        Registered(1f, Vector3.Zero);

        handler.Dispose();
        var fresh = VisionHandler.INSTANCE;
        fresh.AddVision(new Vision(2f));
        // Disposing a registry that is no longer the current instance must leave the current one
        // and its sources alone.
        handler.Dispose();

        Assert.NotSame(handler, fresh);
        Assert.Same(fresh, VisionHandler.INSTANCE);
        Assert.Equal(1, fresh.Count);
        // The class's own Dispose only reaches the old handler, so the new registry has to be
        // emptied here or its source would carry over into the next test.
        fresh.Dispose();
    }

    [Fact]
    public void ANewRecordHoldsItsRangeAtTheOriginUntilItIsMoved()
    {
        var vision = new Vision(5f);

        var point = vision.GetVisionPoint();

        Assert.Equal(5f, point.m_Range);
        Assert.Equal(Vector3.Zero, point.m_Position);
    }

    [Fact]
    public void ASourceSendsItsRangePlusItsHeightAndLeavesWhenDestroyed()
    {
        using var fog = new FogWorld();
        var source = fog.Source(new Vector3(3f, 2f, -1f), 5f);

        fog.Step();
        var point = Assert.Single(VisionHandler.INSTANCE.GetVisionPoints());
        fog.World.Destroy(source.GameObject);
        fog.Step();

        // A range of 5 plus a height of 2.
        Assert.Equal(7f, point.m_Range);
        Assert.Equal(new Vector3(3f, 2f, -1f), point.m_Position);
        Assert.Equal(0, VisionHandler.INSTANCE.Count);
    }

    /// <summary>
    /// Disabling stops the position updates but does not unregister the source; only its last
    /// position before that is sent.
    /// </summary>
    [Fact]
    public void ADisabledSourceStaysRegisteredWhereItLastStood()
    {
        using var fog = new FogWorld();
        var source = fog.Source(new Vector3(1f, 0f, 1f), 4f);
        fog.Step();

        source.Enabled = false;
        source.Transform.Position = new Vector3(9f, 0f, 9f);
        fog.Step();

        var point = Assert.Single(VisionHandler.INSTANCE.GetVisionPoints());
        Assert.Equal(new Vector3(1f, 0f, 1f), point.m_Position);
    }

    /// <summary>
    /// The record is created at the first frame, so a component destroyed earlier has none to
    /// remove. The count of 1 is the other source, which must survive.
    /// </summary>
    [Fact]
    public void ASourceDestroyedBeforeItsFirstFrameLeavesTheRegistryAlone()
    {
        using var fog = new FogWorld();
        fog.Source(Vector3.Zero, 3f);
        fog.Step();
        // Woken but never started: a disabled component gets no first frame.
        var early = fog.Scene.CreateObject("Early").AddComponent(new VisionComponent { Enabled = false });

        fog.World.Destroy(early.GameObject);
        fog.Step();

        Assert.True(early.IsDestroyed);
        Assert.Null(early.m_Vision);
        Assert.Equal(1, VisionHandler.INSTANCE.Count);
    }

    private Vision Registered(float range, Vector3 position)
    {
        var vision = new Vision(range);
        vision.SetPosition(position);
        handler.AddVision(vision);
        return vision;
    }
}
