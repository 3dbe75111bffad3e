/*
 * Pins down the fog manager's behaviour, from grid arithmetic and blocker cells to revealing,
 * blurring, output and shutdown. Tests configure a manager through FogWorld, add walls or sources,
 * step time, and then read the mask, the fog textures or IsPositionInFog. SmallGrid gives one-unit
 * cells for counting by hand, and Revealing gives a lifted circle for comparing blurs. The
 * registered manager is game-wide, so a test that needs a second run destroys the first manager
 * and steps before making another.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Game.Tests.Fog;

public sealed class FogOfWarManagerTests : IDisposable
{
    private readonly FogWorld fog = new();

    public void Dispose() => fog.Dispose();

    /// <summary>
    /// Cell size is width divided by resolution, and rows are height divided by cell size, cut to a
    /// whole number. For 100 by 33 at 256, cells are 0.390625 and 33 / 0.390625 = 84.48 gives 84
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(128, 128, 256, 0.5f, 256)]
    [InlineData(64, 32, 256, 0.25f, 128)]
    [InlineData(100, 33, 256, 0.390625f, 84)]
    [InlineData(30, 20, 64, 0.46875f, 42)]
    public void TheGridHasSquareCellsAndTruncatesItsRows(int width, int height, int resolution, float cellSize, int rows)
    {
        var manager = fog.Manager(configure: m =>
        {
            m.m_MapWidth = width;
            m.m_MapHeight = height;
            m.m_Resolution = resolution;
            // The row count is derived, so this value must be overwritten when the manager starts.
            m.m_ResolutionHeight = 999;
        });
        fog.Step();

        Assert.Equal(cellSize, manager.CellSize, 1e-6f);
        Assert.Equal(rows, manager.m_ResolutionHeight);
        Assert.Equal((resolution, rows), (manager.BlockingMask!.Width, manager.BlockingMask.Height));
        // The final fog has four texels per cell along each side.
        Assert.Equal((4 * resolution, 4 * rows), (manager.FinalTexture!.Width, manager.FinalTexture.Height));
    }

    /// <summary>
    /// Truncation goes towards zero, so -0.3 lands in cell 0 although it lies outside the area,
    /// while -1.3 gives -1. The last column is 255, so 256.2 yields an index beyond the grid;
    /// callers must check the range before indexing.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, 0)]
    [InlineData(-1.3f, -1)]
    [InlineData(0.99f, 0)]
    [InlineData(255.5f, 255)]
    [InlineData(256.2f, 256)]
    public void WorldPositionsMapToCellsByTruncationWithoutClamping(float cellsFromEdge, int cell)
    {
        var manager = fog.Manager(new Vector3(10f, 1f, -4f));
        // The area starts 64 units left of and below the centre; cells are half a unit.
        var position = new Vector3(10f - 64f + cellsFromEdge * 0.5f, 0f, -4f - 64f + 0.25f);

        Assert.Equal(new FogCell(cell, 0), manager.WorldPositionToMapPosition(position));
    }

    /// <summary>
    /// Half of 129 is taken as 64, not 64.5, so the area starts at 10 - 64 = -54 and 0 - 64 = -64.
    /// Cells are one unit here, which puts cell (3, 5) at -51 and -59. The height comes from the
    /// manager.
    /// </summary>
    [Fact]
    public void AnOddWidthStartsTheAreaAtTheCentreLessItsWholeHalf()
    {
        var manager = fog.Manager(new Vector3(10f, 2f, 0f), m =>
        {
            m.m_MapWidth = 129;
            m.m_MapHeight = 129;
            m.m_Resolution = 129;
        });

        Assert.Equal(new Vector3(-54f, 2f, -64f), manager.MapPositionToWorldPosition(new FogCell(0, 0)));
        Assert.Equal(new Vector3(-51f, 2f, -59f), manager.MapPositionToWorldPosition(new FogCell(3, 5)));
        Assert.Equal(new FogCell(0, 0), manager.WorldPositionToMapPosition(new Vector3(-53.9f, 0f, -63.9f)));
    }

    [Fact]
    public void ABlockerOverTheFirstColumnAndRowNeverMarksThem()
    {
        var manager = SmallGrid();
        // The grid's corner cell spans -8 to -7; the box reaches from beyond it to -5.5.
        var wall = fog.Wall(new Vector3(-7f, 0f, -7f), new Vector3(3f, 2f, 3f));
        fog.Step();

        // The box spans -8.5 to -5.5 and so overlaps cells 0 to 2 on both axes, yet only 1 and 2
        // are marked.
        Assert.Equal(new[] { new FogCell(1, 1), new FogCell(1, 2), new FogCell(2, 1), new FogCell(2, 2) }, manager.BlockerCells(wall));
        // A marked cell holds 1, so the sum of the mask is the number of blocked cells.
        Assert.Equal(4f, manager.BlockingMask!.Data.Sum());
        Assert.Equal(0f, Mask(manager, 0, 0) + Mask(manager, 0, 1) + Mask(manager, 1, 0));
    }

    [Fact]
    public void OnlyCellsWhoseCentreLiesOverTheColliderAreMarked()
    {
        var manager = SmallGrid();
        var ball = fog.Scene.CreateObject("Ball");
        // On this grid 0.5 is the middle of cell 8, so cell offsets equal distances from the
        // ball's centre.
        ball.Transform.Position = new Vector3(0.5f, 1f, 0.5f);
        ball.AddComponent<SphereCollider>().Radius = 2.2f;
        ball.AddComponent<VisionBlockComponent>();
        fog.Step();

        var cells = manager.BlockerCells(ball.GetComponent<Collider>()!);
        // Centres at whole-cell offsets from the ball's centre; the corners of its bounds miss it.
        var expected = new List<FogCell>();
        for (var x = 6; x <= 10; x++)
        {
            for (var y = 6; y <= 10; y++)
            {
                // An offset of (2, 0) gives 4, under 4.84, and is marked; (2, 1) gives 5 and is
                // not. Thirteen of the 25 cells remain.
                if ((x - 8) * (x - 8) + (y - 8) * (y - 8) < 2.2f * 2.2f)
                {
                    expected.Add(new FogCell(x, y));
                }
            }
        }
        // This comparison depends on order: cells are listed column by column, with rows rising
        // within each column.
        Assert.Equal(expected, cells);
        Assert.DoesNotContain(new FogCell(6, 6), cells);
    }

    [Fact]
    public void RemovingAColliderThatWasNeverRegisteredChangesNothing()
    {
        var manager = SmallGrid();
        fog.Wall(new Vector3(0f, 0f, 0f), new Vector3(4f, 2f, 1f));
        var stranger = fog.Wall(new Vector3(3f, 0f, 3f), new Vector3(1f, 1f, 1f), blocks: false);
        fog.Step();
        // A copy is needed, since comparing the live array with itself after a rebuild would prove
        // nothing.
        var before = manager.BlockingMask!.Data.ToArray();
        var version = manager.BlockingMask.Version;

        manager.RemoveVisionBlocker(stranger);

        Assert.Equal(before, manager.BlockingMask.Data);
        Assert.True(manager.BlockingMask.Version > version, "the mask is rebuilt all the same");
        Assert.Equal(1, manager.BlockerCount);
    }

    [Fact]
    public void ABlockerThatDoesNotFollowItsTransformKeepsItsOldCells()
    {
        var manager = SmallGrid();
        var wall = fog.Wall(new Vector3(0f, 0f, 0f), new Vector3(4f, 2f, 1f));
        fog.Step();
        // Copied before the move, so that a list changed in place would still be noticed.
        var cells = manager.BlockerCells(wall).ToArray();

        wall.Transform.Position += new Vector3(3f, 0f, 3f);
        fog.StepSeconds(0.5f);

        Assert.Equal(cells, manager.BlockerCells(wall));
    }

    /// <summary>
    /// The threshold for a move lies between 0.000005 and 0.00002 units. Turning or scaling alone
    /// must also count as a change.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.000005f, 1f, false)]
    [InlineData(0f, 0.00002f, 1f, true)]
    [InlineData(30f, 0f, 1f, true)]
    [InlineData(0f, 0f, 1.5f, true)]
    public void AFollowingBlockerIsMeasuredAgainOnlyAfterARealChange(float yaw, float move, float scale, bool measured)
    {
        var manager = SmallGrid();
        var wall = fog.Wall(new Vector3(0f, 0f, 0f), new Vector3(6f, 2f, 1f), blocks: false);
        var blocker = wall.GameObject.AddComponent<VisionBlockComponent>();
        blocker.m_UpdateOnTransform = true;
        fog.Step();
        var version = manager.BlockingMask!.Version;

        wall.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        wall.Transform.Position += new Vector3(move, 0f, 0f);
        wall.Transform.LocalScale = new Vector3(scale);
        // Asked before time runs on, because the manager's next check stores the new transform and
        // the answer turns false.
        Assert.Equal(measured, blocker.HasTransformUpdated());
        fog.StepSeconds(0.12f);

        Assert.Equal(measured, manager.BlockingMask.Version > version);
        Assert.False(blocker.HasTransformUpdated());
        // A move too small to count is not stored, so PreviousPosition still differs from the
        // wall's position. In the turning and scaling rows the position never changed, so the two
        // are equal.
        Assert.Equal(measured, blocker.PreviousPosition == wall.Transform.Position);
    }

    [Fact]
    public void ATurnedBlockerCoversTheCellsUnderItsNewShape()
    {
        var manager = SmallGrid();
        var wall = fog.Wall(new Vector3(0.5f, 0f, 0.5f), new Vector3(7f, 2f, 1f), blocks: false);
        wall.GameObject.AddComponent<VisionBlockComponent>().m_UpdateOnTransform = true;
        fog.Step();
        // The wall covers x from -3 to 4 and z from 0 to 1, which is row 8 alone. After the
        // quarter turn the same seven cells lie along column 8.
        Assert.All(manager.BlockerCells(wall), c => Assert.Equal(8, c.Y));

        wall.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        fog.StepSeconds(0.12f);

        Assert.Equal(7, manager.BlockerCells(wall).Count);
        Assert.All(manager.BlockerCells(wall), c => Assert.Equal(8, c.X));
    }

    // Frames longer than the fog's tick run its timers twice in one frame.
    public static TheoryData<float> FrameTimes => new() { 1f / 60f, 1f / 30f, 1f / 20f };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void TheFogLiftsAroundASourceAndStaysClosedBehindAWallAtAnyFrameRate(float frameTime)
    {
        // This local hides the field so that the world runs at the frame time under test.
        // SmallGrid and Revealing build in the field's world, so they cannot be used here.
        using var fog = new FogWorld(frameTime);
        var manager = fog.Manager(configure: m =>
        {
            m.m_MapWidth = 32;
            m.m_MapHeight = 32;
            m.m_Resolution = 64;
        });
        fog.Wall(new Vector3(2f, 0f, 0f), new Vector3(1f, 3f, 20f));
        fog.Source(new Vector3(0f, 0f, 0f), 8f);
        Assert.True(manager.IsPositionInFog(new Vector3(0f, 0f, 0f)), "before anything is shown everything is fog");

        fog.StepSeconds(0.5f);

        Assert.False(manager.IsPositionInFog(new Vector3(0f, 0f, 0f)));
        Assert.False(manager.IsPositionInFog(new Vector3(-5f, 0f, 2f)));
        // Only 4 units from a source with range 8, so it is the wall between x 1.5 and 2.5 that
        // keeps this point dark.
        Assert.True(manager.IsPositionInFog(new Vector3(4f, 0f, 0f)), "behind the wall");
        Assert.True(manager.IsPositionInFog(new Vector3(5f, 0f, -3f)), "behind the wall");
        Assert.True(manager.IsPositionInFog(new Vector3(-12f, 0f, 0f)), "out of range");
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void PlacesOnceSeenStayClearAfterTheSourceHasGoneAtAnyFrameRate(float frameTime)
    {
        using var fog = new FogWorld(frameTime);
        var manager = fog.Manager(configure: m =>
        {
            m.m_MapWidth = 32;
            m.m_MapHeight = 32;
            m.m_Resolution = 64;
        });
        var source = fog.Source(new Vector3(-8f, 0f, 0f), 4f);
        fog.StepSeconds(0.5f);

        source.Transform.Position = new Vector3(8f, 0f, 0f);
        fog.StepSeconds(0.5f);

        // The source is now 16 units away with a range of 4, so only remembered fog can keep this
        // place clear.
        Assert.False(manager.IsPositionInFog(new Vector3(-8f, 0f, 0f)));
        Assert.False(manager.IsPositionInFog(new Vector3(8f, 0f, 0f)));
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void AStandingSourcesCircleClearsFullyAtAnyFrameRate(float frameTime)
    {
        using var fog = new FogWorld(frameTime);
        var manager = fog.Manager(configure: m =>
        {
            m.m_MapWidth = 32;
            m.m_MapHeight = 32;
            m.m_Resolution = 64;
        });
        fog.Source(new Vector3(0f, 0f, 0f), 6f);

        fog.StepSeconds(1f);

        // At the fog's speed of 3 a second everything the source sees is fully clear well within a second.
        var blended = manager.BlendedFog!;
        var centre = manager.WorldPositionToMapPosition(Vector3.Zero);
        // The blended fog also has four texels per cell, so cell (32, 32) is read at texel (128,
        // 128).
        Assert.Equal(1f, blended.Data[blended.IndexOf(4 * centre.X, 4 * centre.Y)], 3);
        Assert.False(manager.IsPositionInFog(Vector3.Zero));
    }

    /// <summary>
    /// Zero and negative counts both mean no blur, but the final fog must still be a texture of its
    /// own with equal texels.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void NoBlurIterationsGiveTheBlendedFogUnblurred(int iterations)
    {
        var manager = Revealing(iterations);

        Assert.Equal(manager.BlendedFog!.Data, manager.FinalTexture!.Data);
        Assert.NotSame(manager.BlendedFog, manager.FinalTexture);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EachBlurIterationSoftensTheRimFurther(int iterations)
    {
        var sharp = Revealing(0).FinalTexture!.Data.ToArray();
        // The old manager must be gone before the next Revealing call, because a second one would
        // not take over the registration. The step lets the destruction take effect.
        fog.World.Destroy(FogOfWarManager.INSTANCE!.GameObject);
        fog.Step();
        var once = Revealing(1).FinalTexture!.Data.ToArray();
        fog.World.Destroy(FogOfWarManager.INSTANCE!.GameObject);
        fog.Step();

        var blurred = Revealing(iterations).FinalTexture!.Data;

        // Rim texels are those neither nearly closed nor nearly clear; blurring widens this band.
        var sharpRim = sharp.Count(v => v is > 0.02f and < 0.98f);
        var blurredRim = blurred.Count(v => v is > 0.02f and < 0.98f);
        Assert.True(blurredRim > sharpRim, $"{blurredRim} rim texels after {iterations} iterations, {sharpRim} unblurred");
        // With one iteration this repeats the earlier run and must match it exactly; with two it
        // must differ.
        Assert.Equal(iterations == 1, once.SequenceEqual(blurred));
        // Blurring spreads the fog values but keeps their total within one percent.
        Assert.Equal(sharp.Sum(), blurred.Sum(), sharp.Sum() * 0.01f);
    }

    [Fact]
    public void WithoutAFogPlaneTheManagerWarnsOnceAndStillRuns()
    {
        using var log = fog.World.Log.Capture(LogLevel.Warning);
        var manager = fog.Manager(configure: m => m.m_LogWarnings = true);
        fog.Step();

        // An exact list, so a repeated warning or any other one fails as well.
        Assert.Equal(new[] { FogOfWarManager.NoFogPlaneWarning }, log.Messages(LogLevel.Warning));
        Assert.Equal("You have not assigned a fog plane. You can ignore this message if you use a custom fog shader.", FogOfWarManager.NoFogPlaneWarning);
        Assert.NotNull(manager.FinalTexture);
    }

    /// <summary>
    /// The expected 1024 is four times the default 256 cells per side. When both sides are wrong,
    /// the width is reported first.
    /// </summary>
    [Theory]
    [InlineData(1024, 1024, new string[0])]
    [InlineData(512, 1024, new[] { "The width of the fog of war output render texture should be 1024 but is 512" })]
    [InlineData(1024, 100, new[] { "The height of the fog of war output render texture should be 1024 but is 100" })]
    [InlineData(3, 2048, new[]
    {
        "The width of the fog of war output render texture should be 1024 but is 3",
        "The height of the fog of war output render texture should be 1024 but is 2048",
    })]
    public void AnOutputTextureOfTheWrongSizeLogsOneErrorPerWrongSideAtStartOnly(int width, int height, string[] errors)
    {
        using var log = fog.World.Log.Capture(LogLevel.Error);
        var output = new RenderTexture(width, height, RenderTextureFormat.R16);
        var plane = FogPlane();
        fog.Manager(configure: m =>
        {
            m.m_LogWarnings = true;
            m.m_FogOfWarOutput = output;
            m.m_FogPlane = plane;
        });

        // Several fog ticks pass, so an error logged on each tick would show up as extra entries.
        fog.StepSeconds(0.2f);

        Assert.Equal(errors, log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheOutputTextureReceivesTheFinalFogAndIsClearedWhenTheManagerGoes()
    {
        var output = new RenderTexture(64, 64, RenderTextureFormat.ARGB32);
        var manager = fog.Manager(configure: m =>
        {
            m.m_MapWidth = 16;
            m.m_MapHeight = 16;
            m.m_Resolution = 16;
            m.m_FogOfWarOutput = output;
        });
        fog.Source(Vector3.Zero, 5f);
        fog.StepSeconds(0.3f);
        // The output is 4 * 16 = 64 texels wide, so both textures can be read at the same middle
        // texel. Red carries the fog value and alpha is 1.
        Assert.Equal(manager.FinalTexture!.Data[manager.FinalTexture.IndexOf(32, 32)], output.GetPixel(32, 32).R, 1e-6f);
        Assert.Equal(1f, output.GetPixel(32, 32).A);

        fog.World.Destroy(manager.GameObject);
        fog.Step();

        Assert.All(output.Data, v => Assert.Equal(0f, v));
        Assert.Null(FogOfWarManager.INSTANCE);
    }

    [Fact]
    public void TheFogPlaneGetsItsOwnTintedMaterialShowingTheFinalFog()
    {
        var plane = FogPlane();
        // Taken before the manager starts, since starting replaces the plane's material; tinting
        // the shared one would recolour other objects using it.
        var shared = plane.GameObject.GetComponent<MeshRenderer>()!.Material!;
        var colour = new Color(0.1f, 0.05f, 0.2f, 0.9f);
        var manager = fog.Manager(configure: m =>
        {
            m.m_FogPlane = plane;
            m.m_FogColor = colour;
        });
        fog.Step();

        var material = plane.GameObject.GetComponent<MeshRenderer>()!.Material!;
        Assert.NotSame(shared, material);
        Assert.Equal(colour, material.Color);
        Assert.Same(manager.FinalTexture, material.MainTexture);
    }

    [Fact]
    public void ChangedSettingsRebuildTheGridMeasureEveryBlockerAgainAndScaleThePlane()
    {
        var plane = FogPlane();
        var manager = fog.Manager(configure: m =>
        {
            m.m_MapWidth = 16;
            m.m_MapHeight = 16;
            m.m_Resolution = 16;
            m.m_FogPlane = plane;
        });
        var wall = fog.Wall(new Vector3(0.5f, 0f, 0.5f), new Vector3(5f, 2f, 1f));
        fog.Step();
        // Five cells at one unit each. Doubling the resolution halves the cells, so the same 5 by
        // 1 box covers 10 * 2 = 20.
        Assert.Equal(5, manager.BlockerCells(wall).Count);

        manager.m_Resolution = 32;
        manager.m_MapHeight = 8;
        manager.ApplySettings();
        fog.Step();

        Assert.Equal(20, manager.BlockerCells(wall).Count);
        Assert.Equal(20f, manager.BlockingMask!.Data.Sum());
        Assert.Equal((32, 16), (manager.BlockingMask.Width, manager.BlockingMask.Height));
        Assert.Equal((128, 64), (manager.FinalTexture!.Width, manager.FinalTexture.Height));
        // The plane's mesh is 10 units wide, so a 16 by 8 map needs scales of 1.6 and 0.8.
        Assert.Equal(new Vector3(1.6f, 1f, 0.8f), plane.LocalScale);
    }

    [Fact]
    public void ASecondManagerNeverReplacesTheFirstAndBlockersOutlivingItDoNothing()
    {
        var first = SmallGrid();
        var second = fog.Manager();
        var wall = fog.Wall(Vector3.Zero, new Vector3(2f, 2f, 2f));
        fog.Step();
        Assert.Same(first, FogOfWarManager.INSTANCE);
        Assert.Equal(1, first.BlockerCount);
        Assert.Equal(0, second.BlockerCount);

        // The order matters: the wall must outlive the manager it was registered with, so that its
        // own removal runs after that manager is gone.
        fog.World.Destroy(first.GameObject);
        fog.Step();
        fog.World.Destroy(wall.GameObject);
        fog.World.Destroy(second.GameObject);
        fog.Step();

        Assert.Null(FogOfWarManager.INSTANCE);
    }

    [Fact]
    public void WithoutItsProgramsTheManagerLogsAnErrorAndShowsNoFog()
    {
        using var log = fog.World.Log.Capture(LogLevel.Error);
        // An empty reference object supplies no programs, so initialization has to stop with a
        // single error.
        var manager = fog.Manager(configure: m => m.m_ShaderReferencesObject = new ShaderReferencesObject());
        fog.StepSeconds(0.1f);

        Assert.Single(log.Messages(LogLevel.Error));
        Assert.False(manager.IsInitialized);
        // A manager that never started reports no fog, unlike a working one before its first tick,
        // which reports fog everywhere.
        Assert.False(manager.IsPositionInFog(Vector3.Zero));
    }

    /// <summary>
    /// Cells are one unit and the area runs from -8 to 8, so a position inside it falls in the cell
    /// at its coordinate plus 8, rounded down.
    /// </summary>
    private FogOfWarManager SmallGrid() => fog.Manager(configure: m =>
    {
        m.m_MapWidth = 16;
        m.m_MapHeight = 16;
        m.m_Resolution = 16;
    });

    private FogOfWarManager Revealing(int iterations)
    {
        var manager = fog.Manager(configure: m =>
        {
            m.m_MapWidth = 32;
            m.m_MapHeight = 32;
            m.m_Resolution = 32;
            m.m_BlurIterations = iterations;
        });
        var source = fog.Source(Vector3.Zero, 6f);
        // Long enough for the blend to reach the fog it is given.
        fog.StepSeconds(0.6f);
        // Removed so that a later call in the same test has just one source. The caller reads the
        // textures before the next step, while they still show the lifted circle.
        fog.World.Destroy(source.GameObject);
        return manager;
    }

    /// <summary>
    /// The mesh measures 10 by 10 at scale 1, which the scale expected after a settings change
    /// relies on.
    /// </summary>
    private Transform FogPlane()
    {
        var plane = fog.Scene.CreateObject("Fog plane");
        plane.AddComponent<MeshRenderer>().Set(Primitives.Plane(10f, 10f), new Material("Fog", Color.White, lit: false) { Transparent = true });
        return plane.Transform;
    }

    private static float Mask(FogOfWarManager manager, int x, int y) => manager.BlockingMask!.Data[manager.BlockingMask.IndexOf(x, y)];
}
