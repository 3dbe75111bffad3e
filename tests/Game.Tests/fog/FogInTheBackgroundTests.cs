using System.Numerics;
using Delvehold.Engine.Compute;
using Delvehold.Engine.Rendering;

namespace Delvehold.Game.Tests.Fog;

/// <summary>The fog with its passes on the compute queue's own thread, as in the window.</summary>
public sealed class FogInTheBackgroundTests
{
    private static readonly Vector3[] Probes =
    [
        Vector3.Zero, new(-5f, 0f, 2f), new(4f, 0f, 0f), new(5f, 0f, -3f), new(-12f, 0f, 0f), new(1.5f, 0f, 6f),
    ];

    [Fact]
    public void TheFogEndsTheSameAsWhenItsPassesRunAtOnce()
    {
        // One world at a time: the fog's registries are game-wide.
        (bool[] Fog, float[] Final, byte[]? Bytes, Texture Texture) expected, seen;
        using (var atOnce = new FogWorld())
        {
            expected = Lift(atOnce, () => { });
        }
        using (var background = new FogWorld())
        {
            var queue = background.World.GetSystem<ComputeQueue>();
            queue.RunsInBackground = true;
            seen = Lift(background, queue.Finish);
        }

        Assert.Equal(expected.Fog, seen.Fog);
        Assert.Equal(expected.Final, seen.Final);
        // Beside the frame, the texture shown comes with the bytes the fog plane shows, softened.
        Assert.Null(expected.Bytes);
        var softened = new TexelBytes(expected.Texture.Width, expected.Texture.Height);
        softened.MakeFrom(expected.Texture, softened: true);
        Assert.Equal(softened.Bytes, seen.Bytes!);
    }

    [Fact]
    public void PassesStillRunningNeverHoldTheFrameAndTheirFogComesWhenTheyAreDone()
    {
        using var fog = new FogWorld();
        var queue = fog.World.GetSystem<ComputeQueue>();
        queue.RunsInBackground = true;
        var manager = SmallManager(fog);
        fog.Source(Vector3.Zero, 8f);
        using var gate = new Gate();
        queue.Submit(gate);

        // A busy machine: the first work cannot start. Frames and game time go on all the same.
        fog.Step(30);
        Assert.Equal(30 * fog.StepTime, (float)fog.World.Time.Time, 3);
        Assert.Null(manager.FinalTexture);
        Assert.True(manager.IsPositionInFog(Vector3.Zero));
        // Ticks that came meanwhile wait behind the one queued; they are not piled up.
        Assert.Equal(2, queue.PendingCount);

        gate.Open();
        for (var i = 0; i < 120 && manager.IsPositionInFog(Vector3.Zero); i++)
        {
            queue.Finish();
            fog.Step();
        }
        Assert.False(manager.IsPositionInFog(Vector3.Zero));
    }

    private static FogOfWarManager SmallManager(FogWorld fog) => fog.Manager(configure: m =>
    {
        m.m_MapWidth = 32;
        m.m_MapHeight = 32;
        m.m_Resolution = 64;
    });

    /// <summary>A second of a source beside a wall; <paramref name="afterFrame"/> runs after each frame.</summary>
    private static (bool[] Fog, float[] Final, byte[]? Bytes, Texture Texture) Lift(FogWorld fog, Action afterFrame)
    {
        var manager = SmallManager(fog);
        fog.Wall(new Vector3(2f, 0f, 0f), new Vector3(1f, 3f, 20f));
        fog.Source(Vector3.Zero, 8f);
        for (var i = 0; i < 60; i++)
        {
            fog.Step();
            afterFrame();
        }
        var final = manager.FinalTexture!;
        return (Probes.Select(manager.IsPositionInFog).ToArray(), final.Data.ToArray(), final.CurrentBytes?.Bytes.ToArray(), final);
    }

    private sealed class Gate : ComputeJob, IDisposable
    {
        private readonly ManualResetEventSlim open = new(false);

        public void Open() => open.Set();

        public void Dispose()
        {
            open.Set();
        }

        protected override void Execute() => Assert.True(open.Wait(TimeSpan.FromSeconds(20)), "the gate was never opened");

        protected override void Complete()
        {
        }
    }
}
