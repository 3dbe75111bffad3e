namespace Delvehold.Engine.Animation;

/// <summary>A state of an animator controller: the clip it plays, how fast, and how a rig moves meanwhile.</summary>
public sealed class AnimatorState
{
    public AnimatorState()
    {
    }

    public AnimatorState(string name, AnimationClip clip, MotionStyle motion = MotionStyle.None)
    {
        Name = name;
        Clip = clip;
        Motion = motion;
    }

    public string Name { get; set; } = "";

    public AnimationClip Clip { get; set; } = new();

    /// <summary>Playback rate of the clip; 0 holds it still. Negative values count as 0.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter multiplying <see cref="Speed"/>, or null for none.</summary>
    public string? SpeedParameter { get; set; }

    public MotionStyle Motion { get; set; }
}
