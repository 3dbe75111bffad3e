namespace Delvehold.Engine.Animation;

/// <summary>One test a transition needs to pass: a parameter compared by a mode with a threshold.</summary>
public sealed class AnimatorCondition
{
    public AnimatorCondition()
    {
    }

    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; set; } = "";

    public AnimatorConditionMode Mode { get; set; }

    /// <summary>The value compared against; ints compare against it with the fraction dropped.</summary>
    public float Threshold { get; set; }
}
