namespace Delvehold.Engine.Core;

/// <summary>
/// The clocks of one world. Game time is real time multiplied by <see cref="TimeScale"/> (0 freezes it);
/// real time always runs. Both advance once per frame, at the very start of the frame.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;

    /// <summary>Game seconds since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game seconds this frame (scaled and clamped to <see cref="MaximumDeltaTime"/>).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds this frame, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames stepped so far; the first frame is number 1 while it runs.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// The longest game step a single frame may take, so a stall (a breakpoint, a slow load) does not fling
    /// objects through walls. Real time is never clamped.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
        DeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        Time += DeltaTime;
    }
}
