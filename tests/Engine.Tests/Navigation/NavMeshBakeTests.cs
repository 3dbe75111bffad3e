/*
 * Checks what baking a scene's floor and obstacle markers yields: where the mesh is walkable, how
 * it splits into regions, and which mesh the navigation system holds afterwards. The tests place
 * markers, mostly through NavLevel, bake in one call or by BeginBake and then FinishBake, and
 * probe the result with points and counts. xUnit builds a new instance for each case, so the world
 * and level in the fields start empty. A bake sees the markers as they stand when it begins, so
 * they must be placed first.
 */
using System.Numerics;
using Delvehold.Engine.Navigation;

namespace Delvehold.Engine.Tests.Navigation;

public class NavMeshBakeTests
{
    private readonly TestWorld test = new();
    private readonly NavLevel level;

    public NavMeshBakeTests()
    {
        level = new NavLevel(test);
    }

    [Theory]
    // Open floor, and the clearance of 0.5 kept from the wall (x from -0.5 to 0.5), the pillar (radius 1 at
    // (5, 5)), the turned box (2 x 2 at (-5, 5), 45 degrees: its corner points along +x) and the floor edge (x = 10).
    [InlineData(-3f, 0f, true)]
    [InlineData(-0.8f, 0f, false)]
    [InlineData(-1.2f, 0f, true)]
    [InlineData(0f, 4.3f, false)]
    [InlineData(0f, 4.7f, true)]
    [InlineData(5f, 6.3f, false)]
    [InlineData(5f, 6.7f, true)]
    [InlineData(-5f + 1.414f + 0.3f, 5f, false)]
    [InlineData(-5f + 1.414f + 0.7f, 5f, true)]
    [InlineData(-5f + 1.2f, 5f + 0f + 1.2f, true)]
    [InlineData(9.7f, 0f, false)]
    [InlineData(9.3f, 0f, true)]
    [InlineData(10.5f, 0f, false)]
    public void MeshKeepsTheAgentRadiusFromObstaclesAndFloorEdges(float x, float z, bool walkable)
    {
        // The probes sit about 0.2 to either side of the clearance line, as the mesh border
        // follows cells. The point (-3.8, 6.2) shows that the yaw counts: it is 1.7 from the
        // turned box's centre and so 0.7 from its face, but only 0.28 from the corner of an
        // unturned box.
        level.Floor(0f, 0f, 20f, 20f);
        level.Box(0f, 0f, 1f, 8f);
        level.Pillar(5f, 5f, 1f);
        level.Box(-5f, 5f, 2f, 2f, yaw: 45f);
        var mesh = level.Bake();
        Assert.Equal(walkable, mesh.IsOnMesh(new Vector3(x, 0f, z)));
    }

    [Fact]
    public void FloorsThatMeetJoinWithoutASeamAndTakeTheirOwnHeights()
    {
        level.Floor(-5f, 0f, 10f, 4f);
        // The slabs share the edge x = 0. Clearance is kept from outer floor edges only, so this
        // edge stays walkable, and the 0.5 rise does not split the region.
        level.Floor(5f, 0f, 10f, 4f, top: 0.5f);
        var mesh = level.Bake();
        Assert.True(mesh.IsOnMesh(new Vector3(0f, 0f, 0f)));
        Assert.Equal(1, mesh.RegionCount);
        // The 0.1 reach is measured in 3D, so a mesh flattened to y = 0 would lie 0.5 away and not
        // be found.
        Assert.True(mesh.SamplePosition(new Vector3(5f, 0.5f, 0f), 0.1f, out var high));
        Assert.Equal(0.5f, high.Position.Y, 3);
        Assert.True(mesh.SamplePosition(new Vector3(-5f, 0f, 0f), 0.1f, out var low));
        Assert.Equal(0f, low.Position.Y, 3);
    }

    [Fact]
    public void OnlyEnabledMarkersOnActiveObjectsCountAndABakeReplacesTheOldMesh()
    {
        level.Floor(0f, 0f, 20f, 20f);
        var wall = level.Box(0f, 0f, 1f, 8f);
        var hidden = level.Pillar(5f, 5f, 1f);
        hidden.GameObject.SetActive(false);
        // Lies apart from the main floor, so (30, 0, 0) could be on the mesh only if this disabled
        // marker counted.
        var off = level.Floor(30f, 0f, 4f, 4f);
        off.Enabled = false;
        var first = level.Bake();
        Assert.False(first.IsOnMesh(new Vector3(0f, 0f, 0f)));
        Assert.True(first.IsOnMesh(new Vector3(5f, 0f, 5f)));
        Assert.False(first.IsOnMesh(new Vector3(30f, 0f, 0f)));

        wall.Transform.Position = new Vector3(5f, 1f, -5f);
        var second = level.Bake();
        Assert.Same(second, level.Navigation.GetMesh(test.Scene));
        Assert.Single(level.Navigation.Meshes);
        Assert.True(second.IsOnMesh(new Vector3(0f, 0f, 0f)));
        Assert.False(second.IsOnMesh(new Vector3(5f, 0f, -5f)));
    }

    [Fact]
    public void AWalledInPocketIsItsOwnRegion()
    {
        level.Floor(0f, 0f, 20f, 20f);
        // A closed ring of walls around (5, 5), 4 x 4 inside.
        level.Box(5f, 7.5f, 6f, 1f);
        // The walls overlap at the corners, which closes the ring. Outside it, a strip from 8.5 to
        // 9.5 stays walkable between the clearances of wall and floor edge, so the surroundings
        // remain one region and the count is exactly 2.
        level.Box(5f, 2.5f, 6f, 1f);
        level.Box(2.5f, 5f, 1f, 6f);
        level.Box(7.5f, 5f, 1f, 6f);
        var mesh = level.Bake();
        Assert.Equal(2, mesh.RegionCount);
        Assert.True(mesh.IsOnMesh(new Vector3(5f, 0f, 5f)));
        Assert.False(mesh.IsReachable(new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f)));
        Assert.True(mesh.IsReachable(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 8f)));
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.25f, -1f)]
    [InlineData(float.NaN, 0.5f)]
    public void BadSettingsAreRefused(float cellSize, float radius)
    {
        level.Floor(0f, 0f, 4f, 4f);
        // NaN has its own case because each ordered comparison with it is false, so a check such
        // as "size <= 0" would let it pass.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            level.Navigation.Bake(test.Scene, new NavBakeSettings { CellSize = cellSize, AgentRadius = radius }));
    }

    [Fact]
    public void AHugeBakeFailsWithAMessageInsteadOfAllocating()
    {
        // With cells of 0.25 this slab would take 40,000 x 40,000, or 1.6 billion, cells.
        level.Floor(0f, 0f, 10_000f, 10_000f);
        var error = Assert.Throws<InvalidOperationException>(() => level.Bake());
        Assert.Contains("Test", error.Message);
        Assert.Contains("cells", error.Message);
    }

    [Fact]
    public void ABakeBegunAheadReadsTheMarkersAsTheyStoodAndIsTheMeshOnlyOnceFinished()
    {
        level.Floor(0f, 0f, 20f, 20f);
        var wall = level.Box(0f, 0f, 1f, 8f);
        level.Pillar(5f, 5f, 1f);
        var atOnce = level.Bake();
        // A mesh stays registered until it is replaced or removed, so without this the null check
        // below would find the earlier one.
        level.Navigation.RemoveMeshOf(test.Scene);

        var bake = level.Navigation.BeginBake(test.Scene, NavBakeSettings.Default);
        // Moved after the bake began: the bake keeps the wall where it stood.
        wall.Transform.Position = new Vector3(5f, 0f, -5f);
        Assert.Null(level.Navigation.GetMesh(test.Scene));

        var ahead = level.Navigation.FinishBake(bake);

        Assert.Same(ahead, level.Navigation.GetMesh(test.Scene));
        Assert.Equal(atOnce.WalkableCellCount, ahead.WalkableCellCount);
        Assert.Equal((atOnce.Width, atOnce.Depth, atOnce.RegionCount), (ahead.Width, ahead.Depth, ahead.RegionCount));
        Assert.False(ahead.IsOnMesh(new Vector3(0f, 0f, 0f)));
        Assert.True(ahead.IsOnMesh(new Vector3(5f, 0f, -5f)));
        // A begun bake can be finished only once.
        Assert.Throws<InvalidOperationException>(() => level.Navigation.FinishBake(bake));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhatABakeBegunAheadThrowsIsThrownWhenItIsFinishedAndTheOldMeshStays(bool tooBig)
    {
        var old = level.RoomWithWall();
        var floor = level.Floor(0f, 0f, tooBig ? 10_000f : 4f, tooBig ? 10_000f : 4f);
        // NaN goes in through the transform after the floor is built, so the two cases fail for
        // different reasons: too many cells, or a position that is not a number.
        if (!tooBig)
        {
            floor.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        }

        // Must not throw here: the failure is kept in the bake and surfaces in FinishBake.
        var bake = level.Navigation.BeginBake(test.Scene, NavBakeSettings.Default);
        var error = Assert.Throws<InvalidOperationException>(() => level.Navigation.FinishBake(bake));

        Assert.Contains(tooBig ? "cells" : "not a number", error.Message);
        Assert.Same(old, level.Navigation.GetMesh(test.Scene));
    }

    [Fact]
    public void AMeshGoesWithItsScene()
    {
        var other = test.World.CreateScene("Other");
        var floor = other.CreateObject("floor");
        // Centred on y = 0 and 0.2 thick, the floor has its top at 0.1, within the 0.2 reach of
        // the sample below.
        floor.Transform.LocalScale = new Vector3(10f, 0.2f, 10f);
        floor.AddComponent<NavFloor>();
        level.Navigation.Bake(other);
        Assert.True(level.Navigation.SamplePosition(Vector3.Zero, 0.2f, out _));
        test.World.UnloadScene(other);
        Assert.False(level.Navigation.SamplePosition(Vector3.Zero, 0.2f, out _));
        Assert.Empty(level.Navigation.Meshes);
    }

    [Fact]
    public void AnUnloadedScenesMeshIsLetGoOnTheNextFrameWithoutAnyQuery()
    {
        var other = test.World.CreateScene("Other");
        var floor = other.CreateObject("floor");
        floor.Transform.LocalScale = new Vector3(10f, 0.2f, 10f);
        floor.AddComponent<NavFloor>();
        level.Navigation.Bake(other);
        test.World.UnloadScene(other);
        // Only a frame passes between the unload and the check, whereas the test above samples a
        // position first.
        test.Step();
        Assert.Empty(level.Navigation.Meshes);
    }
}
