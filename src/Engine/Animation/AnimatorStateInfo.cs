using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Animation;

/// <summary>A snapshot of a playing state: which one, how far into its clip, how many loops so far.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly double time;

    internal AnimatorStateInfo(AnimatorState state, double time, float speed)
    {
        State = state;
        this.time = time;
        Speed = speed;
    }

    /// <summary>The state, or null when the animator has no controller.</summary>
    public AnimatorState? State { get; }

    public string Name => State?.Name ?? "";

    public bool IsName(string name) => State != null && State.Name == name;

    public float Length => State?.Clip.Length ?? 0f;

    public bool Loop => State?.Clip.Loop ?? false;

    public MotionStyle Motion => State?.Motion ?? MotionStyle.None;

    /// <summary>The clip's current playback rate (state speed times its speed parameter).</summary>
    public float Speed { get; }

    /// <summary>Clip seconds since the state was entered; keeps growing across loops and past the end.</summary>
    public double ElapsedClipTime => time;

    /// <summary>
    /// Progress through the clip in clip lengths: the fraction is the place in the current loop and the whole part
    /// the loops completed. A clip that does not loop keeps counting past 1 while the state lasts.
    /// </summary>
    public float NormalizedTime => State == null ? 0f : (float)(time / State.Clip.Length);

    public int LoopCount => State is { Clip.Loop: true } ? (int)Math.Floor(time / State.Clip.Length) : 0;

    /// <summary>Seconds into the clip as it is shown: wrapped for a loop, held at the end otherwise.</summary>
    public float ClipTime
    {
        get
        {
            if (State == null)
            {
                return 0f;
            }
            var length = State.Clip.Length;
            return State.Clip.Loop ? (float)(time - Math.Floor(time / length) * length) : MathF.Min((float)time, length);
        }
    }

    /// <summary><see cref="ClipTime"/> as a fraction of the length, from 0 to 1.</summary>
    public float ClipFraction => State == null ? 0f : MathUtil.Clamp01(ClipTime / State.Clip.Length);
}
