using System.Numerics;
using System.Runtime.CompilerServices;
using Delvehold.Engine.Compute;
using Delvehold.Engine.Rendering;

namespace Delvehold.Game.Tests.Fog;

/// <summary>
/// The fog's programs are made once for the whole game, while each dungeon's fog makes textures sized by its
/// map. A fog that goes with its dungeon, or is made again on a new grid, must leave none of them behind.
/// </summary>
public sealed class FogLifetimeTests
{
    public enum Ending
    {
        Destroyed,
        Resized,
    }

    [Theory]
    [InlineData(Ending.Destroyed, false)]
    [InlineData(Ending.Destroyed, true)]
    [InlineData(Ending.Resized, false)]
    [InlineData(Ending.Resized, true)]
    public void TheSharedProgramsKeepNoTextureOfAFogThatIsGoneOrMadeAgain(Ending ending, bool inTheBackground)
    {
        using var fog = new FogWorld();
        var queue = fog.World.GetSystem<ComputeQueue>();
        queue.RunsInBackground = inTheBackground;

        var textures = RunThenEnd(fog, ending, queue);
        Collect();

        var kept = textures.Where(t => t.Reference.IsAlive).Select(t => t.Name).ToList();
        Assert.True(kept.Count == 0, $"still held after the fog was {ending.ToString().ToLowerInvariant()}: {string.Join(", ", kept)}");
        GC.KeepAlive(fog.Shaders);
    }

    // Every strong reference to the first fog's textures lives in this frame only, so none outlives the call.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference Reference)> RunThenEnd(FogWorld fog, Ending ending, ComputeQueue queue)
    {
        var manager = fog.Manager(configure: m =>
        {
            m.m_MapWidth = 32;
            m.m_MapHeight = 32;
            m.m_Resolution = 32;
        });
        fog.Source(Vector3.Zero, 6f);
        fog.Wall(new Vector3(3f, 0f, 0f), new Vector3(1f, 2f, 4f));
        for (var i = 0; i < 20; i++)
        {
            fog.Step();
            queue.Finish();
        }
        // Every pass has run, the check pass included.
        Assert.False(manager.IsPositionInFog(Vector3.Zero));
        var textures = new List<(string, WeakReference)>();
        void Watch(string name, Texture? texture)
        {
            Assert.NotNull(texture);
            textures.Add((name, new WeakReference(texture)));
            textures.Add((name + " texels", new WeakReference(texture.Data)));
        }
        Watch("final fog", manager.FinalTexture);
        Watch("blended fog", manager.BlendedFog);
        Watch("coarse fog", manager.CoarseFog);
        Watch("blocking mask", manager.BlockingMask);

        if (ending == Ending.Destroyed)
        {
            fog.World.Destroy(manager.GameObject);
            fog.Step();
            Assert.Null(FogOfWarManager.INSTANCE);
            return textures;
        }
        manager.m_Resolution = 64;
        manager.ApplySettings();
        for (var i = 0; i < 20; i++)
        {
            fog.Step();
            queue.Finish();
        }
        // The fog goes on, on the finer grid.
        Assert.Equal(4 * 64, manager.FinalTexture!.Width);
        Assert.False(manager.IsPositionInFog(Vector3.Zero));
        Assert.True(manager.IsPositionInFog(new Vector3(12f, 0f, 12f)));
        return textures;
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
