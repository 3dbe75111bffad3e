/*
 * Runs the fog compute handlers and the blur shader one at a time and checks the texels they
 * leave. A handler is built, initialized, given its input where it has one, and only then run. The
 * fog pass is never handed its sources: they go into the static registry behind
 * VisionHandler.INSTANCE through Register, and the pass finds them there. FogWorld supplies the
 * shader references and the clock that the blend reads. Because the registry is static, Dispose
 * has to empty it after each test, or sources would leak into the next one.
 */
using System.Numerics;
using Delvehold.Engine.Compute;
using Delvehold.Engine.Rendering;

namespace Delvehold.Game.Tests.Fog;

/// <summary>The passes on their own: what each kernel writes, over which texels, with which encoding.</summary>
public sealed class FogPassTests : IDisposable
{
    private readonly FogWorld fog = new();

    public void Dispose()
    {
        // The sources these tests register by hand leave with the registry.
        VisionHandler.INSTANCE.Dispose();
        // FogWorld.Dispose fails if the registry still counts a source, and shutting the world
        // down removes none that were registered without a component. Swapping these two calls
        // would break the tests that use Register.
        fog.Dispose();
    }

    /// <summary>
    /// Cells are computed in groups of eight with the remainder dropped: 250 / 8 gives 31 groups,
    /// so 248 cells, and a grid of 7 gets no group at all. The leftover rows and columns keep the
    /// value they started with, which reads as fog.
    /// </summary>
    [Theory]
    [InlineData(256, 256)]
    [InlineData(250, 248)]
    [InlineData(16, 16)]
    [InlineData(7, 0)]
    public void TheFogPassComputesWholeGroupsOfEightCellsAndLeavesTheRestUntouched(int resolution, int computed)
    {
        var mask = Mask(resolution, resolution);
        // Grid and map have the same size, so a cell is one unit wide. The farthest corner lies
        // about 0.71 × resolution from the source in the middle, well inside the range of 2 ×
        // resolution, so the fade at the edge of sight cannot touch the exact comparison below.
        var pass = FogPass(resolution, resolution, resolution, resolution, mask);
        // One source seeing the whole grid.
        Register(new Vector3(0f, 0f, 0f), resolution * 2f);

        var result = pass.Run()!;

        for (var y = 0; y < resolution; y++)
        {
            for (var x = 0; x < resolution; x++)
            {
                var expected = x < computed && y < computed ? FogTexels.Clear : FogTexels.Fog;
                Assert.True(expected == Revealed(result, x, y), $"cell ({x}, {y}) of a {resolution} grid");
            }
        }
    }

    /// <summary>
    /// The output is four times as wide as the input, so 250 columns must give 1000. The input is
    /// white throughout, so a column the kernel failed to write would show up as something other
    /// than 1.
    /// </summary>
    [Theory]
    [InlineData(256, 1024)]
    [InlineData(250, 1000)]
    public void TheUpscaleCoversEveryColumnOfTheEnlargedTexture(int resolution, int columns)
    {
        var upscale = new UpscaleFogComputeHandler(fog.Shaders.m_UpscaleComputeShader!, resolution, 4);
        upscale.Initialize();
        var coarse = new RenderTexture(resolution, 4, RenderTextureFormat.R8) { EnableRandomWrite = true };
        GpuCommands.Clear(coarse, Delvehold.Engine.Mathematics.Color.White);
        upscale.SetFogOfWarInput(coarse);

        var result = upscale.Run()!;

        Assert.Equal(columns, result.Width);
        Assert.All(result.Data, v => Assert.Equal(1f, v));
    }

    /// <summary>
    /// Eight cells become 32 columns, and output column x samples the input at (x + 0.5) / 4 - 0.5.
    /// Column 13 lands at 2.875, still between two fog cells, and column 18 at 4.125, between two
    /// clear ones. Only 14 to 17 straddle the step, where linear filtering gives 0.125, 0.375,
    /// 0.625 and 0.875. The first and last columns sample beyond the outermost cell centres and
    /// must repeat the edge value.
    /// </summary>
    [Fact]
    public void TheUpscaleFiltersBetweenCellsAndHoldsTheEdges()
    {
        var upscale = new UpscaleFogComputeHandler(fog.Shaders.m_UpscaleComputeShader!, 8, 8);
        upscale.Initialize();
        var coarse = new RenderTexture(8, 8, RenderTextureFormat.R8) { EnableRandomWrite = true };
        // Columns 0 to 3 fog, 4 to 7 clear.
        for (var y = 0; y < 8; y++)
        {
            for (var x = 4; x < 8; x++)
            {
                coarse.Data[coarse.IndexOf(x, y)] = 1f;
            }
        }
        upscale.SetFogOfWarInput(coarse);

        var result = upscale.Run()!;
        var row = Enumerable.Range(0, 32).Select(x => Revealed(result, x, 5)).ToArray();

        Assert.All(row[..14], v => Assert.Equal(0f, v));
        Assert.True(row[14] > 0f && row[14] < row[15] && row[15] < 0.5f, $"the rim rises: {row[14]}, {row[15]}");
        Assert.True(row[16] > 0.5f && row[16] < row[17] && row[17] < 1f, $"the rim rises: {row[16]}, {row[17]}");
        Assert.All(row[18..], v => Assert.Equal(1f, v));
    }

    [Fact]
    public void ASourceBehindAWallDoesNotClearTheFarSide()
    {
        // A 32 × 32 grid of 1-unit cells centred on the origin; a wall two cells thick across column 16 and 17.
        var mask = Mask(32, 32);
        for (var y = 0; y < 32; y++)
        {
            mask.Data[mask.IndexOf(16, y)] = 1f;
            mask.Data[mask.IndexOf(17, y)] = 1f;
        }
        // World x = -0.5 falls in column 15, because column 0 begins at -16.
        var pass = FogPass(32, 32, 32, 32, mask);
        // Standing right against the wall, in column 15.
        Register(new Vector3(-0.5f, 0f, 0.2f), 10f);

        var result = pass.Run()!;

        Assert.True(Revealed(result, 14, 16) > 0.9f, "the cell beside the source is seen");
        Assert.True(Revealed(result, 16, 16) > 0.9f, "the wall is seen");
        Assert.True(Revealed(result, 17, 16) > 0.9f, "the wall is seen through");
        // The wall spans all the rows, so there is no way around it. With a range of 10 from x =
        // -0.5, columns from 26 on would be fog anyway; the wall is what keeps the nearer ones
        // dark.
        for (var y = 0; y < 32; y++)
        {
            for (var x = 18; x < 32; x++)
            {
                Assert.True(Revealed(result, x, y) == FogTexels.Fog, $"cell ({x}, {y}) behind the wall is seen");
            }
        }
    }

    /// <summary>
    /// The pillar covers x from 2 to 6 and z from -2 to 2, with the source at the origin. Cells
    /// (24, 16) and (30, 15) lie straight behind it. The line to (24, 26) ends at (8.5, 10.5) and
    /// has already climbed to z = 2.47 at x = 2, so it passes the corner; (24, 6) does the same on
    /// the other side. Both are within 14 units, short of the fade.
    /// </summary>
    [Fact]
    public void SightGoesAroundAPillarButNotThroughIt()
    {
        var mask = Mask(32, 32);
        for (var y = 14; y < 18; y++)
        {
            for (var x = 18; x < 22; x++)
            {
                mask.Data[mask.IndexOf(x, y)] = 1f;
            }
        }
        var pass = FogPass(32, 32, 32, 32, mask);
        Register(new Vector3(0f, 0f, 0f), 20f);

        var result = pass.Run()!;

        Assert.Equal(FogTexels.Fog, Revealed(result, 24, 16));
        Assert.Equal(FogTexels.Fog, Revealed(result, 30, 15));
        Assert.Equal(FogTexels.Clear, Revealed(result, 24, 26));
        Assert.Equal(FogTexels.Clear, Revealed(result, 24, 6));
    }

    [Fact]
    public void SightFadesOutTowardTheEdgeOfTheRange()
    {
        var pass = FogPass(64, 64, 64, 64, Mask(64, 64));
        Register(new Vector3(0.5f, 0f, 0.5f), 20f);

        var result = pass.Run()!;
        // The source sits on the centre of cell (32, 32), so along[i] is the texel exactly i units
        // away. Indexes 15, 16 and 20 are left unchecked, which leaves the exact start and end of
        // the fade open.
        var along = Enumerable.Range(32, 32).Select(x => Revealed(result, x, 32)).ToArray();

        Assert.Equal(1f, along[0]);
        Assert.Equal(1f, along[14]);
        Assert.True(along[17] > along[18] && along[18] > along[19] && along[19] > 0f, string.Join(", ", along));
        Assert.All(along[21..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void WithoutSourcesTheFogPassStillRunsAndEverythingIsFog()
    {
        var pass = FogPass(16, 16, 16, 16, Mask(16, 16));
        var result = pass.Run()!;
        // A fresh texture already reads as fog, so a pass that skipped its work for an empty
        // source list would go unnoticed. Filling the output with clear forces the second run to
        // write each texel.
        result.Data.AsSpan().Fill(1f);
        result.MarkChanged();

        pass.Run();

        Assert.All(result.Data, v => Assert.Equal(FogTexels.Fog, v));
    }

    [Fact]
    public void OnlyTheFirst1024SourcesReachTheFogPass()
    {
        var pass = FogPass(64, 64, 64, 64, Mask(64, 64));
        // These fill the limit exactly. They may share one spot because only their number and
        // order matter; the source added next is one too many and must leave its own surroundings,
        // cell (52, 52), in fog.
        for (var i = 0; i < VisionHandler.MaxVisionPoints; i++)
        {
            Register(new Vector3(-20f, 0f, -20f), 3f);
        }
        Register(new Vector3(20f, 0f, 20f), 3f);

        var result = pass.Run()!;

        Assert.True(Revealed(result, 12, 12) > 0f);
        Assert.Equal(FogTexels.Fog, Revealed(result, 52, 52));
    }

    /// <summary>
    /// The step is speed times the time since the previous run: 3 × 0.02 = 0.06. Half a second
    /// passes before the first run, so a handler that measured from its creation would reach 1 on
    /// the second run instead.
    /// </summary>
    [Fact]
    public void TwoBlendRunsAFiftiethOfASecondApartAtSpeedThreeStepBySixHundredths()
    {
        var blend = new LerpTextureComputeHandler(fog.Shaders.m_LerpComputeShader!, 8, 8, 3f, false, fog.World.Time);
        blend.Initialize();
        var target = new RenderTexture(8, 8, RenderTextureFormat.R8) { EnableRandomWrite = true };
        blend.SetLerpInput(target);
        Advance(0.5f);
        var kept = blend.Run()!;
        Assert.All(kept.Data, v => Assert.Equal(0f, v));

        GpuCommands.Clear(target, Delvehold.Engine.Mathematics.Color.White);
        fog.World.Step(0.02f);
        blend.Run();

        Assert.All(kept.Data, v => Assert.Equal(0.06f, v, 1e-4f));
    }

    /// <summary>
    /// A second at speed 3 is more than the whole way from 0 to 1, so the blend must stop exactly
    /// at its target. The second half turns the target black: the kept texture follows it down only
    /// if the handler was built with the disappear flag.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void ClearedTexelsGoBackToFogOnlyWhenVisionDisappears(bool disappear, float after)
    {
        var blend = new LerpTextureComputeHandler(fog.Shaders.m_LerpComputeShader!, 8, 8, 3f, disappear, fog.World.Time);
        blend.Initialize();
        var target = new RenderTexture(8, 8, RenderTextureFormat.R8) { EnableRandomWrite = true };
        GpuCommands.Clear(target, Delvehold.Engine.Mathematics.Color.White);
        blend.SetLerpInput(target);
        Advance(1f);
        var kept = blend.Run()!;
        Assert.All(kept.Data, v => Assert.Equal(1f, v));

        GpuCommands.Clear(target, Delvehold.Engine.Mathematics.Color.Black);
        Advance(1f);
        blend.Run();

        Assert.All(kept.Data, v => Assert.Equal(after, v));
    }

    /// <summary>
    /// The conversion compares with 255 alone and does not treat other nonzero bytes as true, so 1
    /// and 254 both read as false.
    /// </summary>
    [Theory]
    [InlineData(255, true, "true")]
    [InlineData(1, false, "false")]
    [InlineData(254, false, "false")]
    [InlineData(0, false, "false")]
    public void OnlyAFirstByteOf255ReadsAsTrue(byte first, bool expected, string text)
    {
        var value = new blittableboolean { boolValue = first };

        Assert.Equal(expected, (bool)value);
        Assert.Equal(text, value.ToString());
    }

    /// <summary>
    /// The constructor stores 1 for true, while reading needs 255, so a value written this way
    /// reads back as false. Code that tests a result must therefore get its true from the kernel,
    /// not from this constructor.
    /// </summary>
    [Fact]
    public void ABoolBecomesOneOrZeroSoTheCpuWrittenTrueDoesNotReadAsFog()
    {
        Assert.Equal(1, new blittableboolean(true).boolValue);
        Assert.False(new blittableboolean(true));
        Assert.Equal(0, new blittableboolean(false).boolValue);
    }

    /// <summary>
    /// Positions are texel coordinates. A texel counts as clear from 0.5 upward, that value
    /// included, so 0.49 is fog. With no final texture set, or a position outside it, the answer is
    /// fog.
    /// </summary>
    [Fact]
    public void TheCheckAnswersFogWithAllBitsSetAndClearWithZero()
    {
        var check = new FogOfWarCheckComputeHandler(fog.Shaders.m_FogOfWarCheckComputeShader!);
        check.Initialize();
        var final = new RenderTexture(16, 16, RenderTextureFormat.R16) { EnableRandomWrite = true };
        final.Data[final.IndexOf(3, 5)] = 1f;
        final.Data[final.IndexOf(4, 5)] = 0.49f;
        final.Data[final.IndexOf(5, 5)] = 0.5f;
        Assert.True(check.IsInFog(new Vector2(3f, 5f)), "before any final texture everything is fog");
        check.SetFogOfWarFinalTexture(final);

        Assert.False(check.IsInFog(new Vector2(3f, 5f)));
        Assert.True(check.IsInFog(new Vector2(4f, 5f)));
        Assert.False(check.IsInFog(new Vector2(5f, 5f)));
        Assert.True(check.IsInFog(new Vector2(0f, 0f)));
        Assert.True(check.IsInFog(new Vector2(-4f, 40f)), "outside the texture is fog");
    }

    /// <summary>
    /// The same random values go in once as a one-channel texture and once as the red of a
    /// four-channel one, and both blurs must agree to 1e-5. The 2 × 2 and 64 × 1 sizes are nearly
    /// all border, where sampling past the edge matters. The fixed seed makes a failure repeatable.
    /// </summary>
    [Theory]
    [InlineData(37, 23)]
    [InlineData(2, 2)]
    [InlineData(64, 1)]
    public void TheBlurShaderRowsGiveTheBinomialItsBilinearTapsGive(int width, int height)
    {
        var random = new Random(5);
        var mask = new Texture(width, height, TextureFormat.R);
        var colours = new Texture(width, height, TextureFormat.RGBA);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var v = random.NextSingle();
                mask.Data[mask.IndexOf(x, y)] = v;
                colours.SetPixel(x, y, new Delvehold.Engine.Mathematics.Color(v, 0f, 0f, 1f));
            }
        }
        var byRows = new RenderTexture(width, height, RenderTextureFormat.RFloat);
        var byTaps = new RenderTexture(width, height, RenderTextureFormat.RFloat);

        GpuCommands.Blit(mask, byRows, new FogBlurShader());
        GpuCommands.Blit(colours, byTaps, new FogBlurShader());

        for (var i = 0; i < byRows.Data.Length; i++)
        {
            Assert.Equal(byTaps.Data[i], byRows.Data[i], 1e-5f);
        }
        // Guards against both routes merely copying their input, which would also make them agree.
        Assert.NotEqual(mask.Data, byRows.Data);
    }

    /// <summary>
    /// The handler's return value is ignored and the input texture itself is read, so the blur must
    /// write back into it. Columns 2 and 13 are five away from the step and must stay exact, while
    /// column 8, the first bright one, must lose less than half.
    /// </summary>
    [Fact]
    public void TheComputeBlurSoftensAnEdgeInPlace()
    {
        var blur = new BlurComputeHandler(FogPrograms.CreateBlurProgram(), 1);
        blur.Initialize();
        var texture = new RenderTexture(16, 16, RenderTextureFormat.RFloat) { EnableRandomWrite = true };
        for (var y = 0; y < 16; y++)
        {
            for (var x = 8; x < 16; x++)
            {
                texture.Data[texture.IndexOf(x, y)] = 1f;
            }
        }
        blur.SetBlurInput(texture);

        blur.Run();

        Assert.Equal(0f, texture.Data[texture.IndexOf(2, 4)]);
        Assert.Equal(1f, texture.Data[texture.IndexOf(13, 4)]);
        var rim = texture.Data[texture.IndexOf(8, 4)];
        Assert.True(rim > 0.5f && rim < 1f, $"the edge texel is softened: {rim}");
    }

    // Whole frames of a tenth of a second, the longest step the clock takes in one frame.
    private void Advance(float seconds)
    {
        // Rounding keeps a product such as 4.9999 from losing a frame. Times well below a tenth
        // round to no frame at all, which is why the 0.02 step is made directly on the world.
        for (var i = 0; i < (int)MathF.Round(seconds * 10f); i++)
        {
            fog.World.Step(0.1f);
        }
    }

    private FogOfWarComputeHandler FogPass(int resolution, int rows, int mapWidth, int mapHeight, Texture mask)
    {
        var pass = new FogOfWarComputeHandler(fog.Shaders.m_FogOfWarComputeShader!, resolution, rows, mapWidth, mapHeight, Vector3.Zero, mask);
        pass.Initialize();
        return pass;
    }

    /// <summary>
    /// A new mask is all zero and blocks nothing; tests write 1 into the cells that should stop
    /// sight.
    /// </summary>
    private static RenderTexture Mask(int width, int height) =>
        new(width, height, RenderTextureFormat.R16) { EnableRandomWrite = true };

    /// <summary>
    /// The record belongs to no component, so its position stays as set here and its range is used
    /// without the source's height being added.
    /// </summary>
    private static void Register(Vector3 at, float range)
    {
        var vision = new Vision(range);
        vision.SetPosition(at);
        VisionHandler.INSTANCE.AddVision(vision);
    }

    private static float Revealed(Texture texture, int x, int y) => texture.Data[texture.IndexOf(x, y)];
}
