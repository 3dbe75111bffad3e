/*
 * Checks the rules a RenderTexture keeps over its life: its format fixes the channel count, random
 * write cannot change after Create, and Release empties the texels while still raising the
 * version.
 */
using Delvehold.Engine.Compute;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Tests.Rendering;

public class RenderTextureTests
{
    [Theory]
    [InlineData(RenderTextureFormat.ARGB32, 4)]
    [InlineData(RenderTextureFormat.ARGB64, 4)]
    [InlineData(RenderTextureFormat.R16, 1)]
    [InlineData(RenderTextureFormat.RFloat, 1)]
    public void TheFormatDecidesTheChannels(RenderTextureFormat format, int channels)
    {
        Assert.Equal(channels, new RenderTexture(2, 2, format).Channels);
    }

    [Fact]
    public void RandomWriteIsFixedOnceTheTextureIsCreated()
    {
        var texture = new RenderTexture(4, 4, RenderTextureFormat.ARGB32, "fog") { EnableRandomWrite = true };
        texture.Create();

        // The refused assignment must leave the flag as it was, and the error has to name the
        // texture.
        var error = Assert.Throws<InvalidOperationException>(() => texture.EnableRandomWrite = false);

        Assert.Contains("'fog'", error.Message);
        Assert.True(texture.EnableRandomWrite);
    }

    [Fact]
    public void AReleasedTextureLosesItsTexels()
    {
        var texture = new RenderTexture(2, 2, RenderTextureFormat.ARGB32);
        GpuCommands.Clear(texture, Color.White);
        // Read after the clear, so that only Release can account for the higher version checked
        // below.
        var version = texture.Version;

        texture.Release();

        Assert.False(texture.IsCreated);
        Assert.All(texture.Data, v => Assert.Equal(0f, v));
        Assert.True(texture.Version > version);
    }
}
