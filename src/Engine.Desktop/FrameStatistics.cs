namespace Delvehold.Engine.Desktop;

/// <summary>Wall-clock cost of the frames a host ran, leaving out the first few while caches fill.</summary>
public sealed class FrameStatistics
{
    public const int WarmUpFrames = 10;

    private double frameSum;
    private double stepSum;
    private double drawSum;
    private int counted;

    public int Frames { get; private set; }

    /// <summary>Milliseconds per frame: input, the world's step, drawing and presenting.</summary>
    public double AverageFrameMilliseconds => counted == 0 ? 0 : frameSum / counted;

    public double AverageStepMilliseconds => counted == 0 ? 0 : stepSum / counted;

    /// <summary>Milliseconds per frame spent drawing and presenting (a software GL renders while presenting).</summary>
    public double AverageDrawMilliseconds => counted == 0 ? 0 : drawSum / counted;

    public double WorstFrameMilliseconds { get; private set; }

    /// <summary>The whole of the last frame, warm-up frames included, for callers that keep their own figures.</summary>
    public double LastFrameMilliseconds { get; private set; }

    public double LastStepMilliseconds { get; private set; }

    public double LastDrawMilliseconds { get; private set; }

    internal void Add(double frameMs, double stepMs, double drawMs)
    {
        LastFrameMilliseconds = frameMs;
        LastStepMilliseconds = stepMs;
        LastDrawMilliseconds = drawMs;
        Frames++;
        if (Frames <= WarmUpFrames)
        {
            return;
        }
        counted++;
        frameSum += frameMs;
        stepSum += stepMs;
        drawSum += drawMs;
        WorstFrameMilliseconds = Math.Max(WorstFrameMilliseconds, frameMs);
    }

    public override string ToString() =>
        counted == 0
            ? $"{Frames} frames (too few to time)"
            : $"{Frames} frames, {AverageFrameMilliseconds:F2} ms a frame on average (step {AverageStepMilliseconds:F2} ms, draw {AverageDrawMilliseconds:F2} ms), worst {WorstFrameMilliseconds:F1} ms";
}
