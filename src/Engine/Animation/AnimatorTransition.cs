namespace Delvehold.Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state, when <see cref="From"/> is null) into another, taken when every
/// condition holds and, if it has one, the exit time has been reached. Triggers its conditions test are used up
/// when it is taken. A transition in progress is not interrupted.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The name that stands for "any state" in data files.</summary>
    public const string AnyState = "*";

    public AnimatorTransition()
    {
    }

    public AnimatorTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Conditions.AddRange(conditions);
    }

    /// <summary>The source state's name; null for a transition out of any state.</summary>
    public string? From { get; set; }

    public string To { get; set; } = "";

    public List<AnimatorCondition> Conditions { get; set; } = new();

    /// <summary>
    /// Normalized source time at which the transition may be taken, or null to take it as soon as the conditions
    /// hold. For a looping clip a value below 1 is met once in every loop, at that fraction; a value of 1 or more,
    /// or any value on a clip that does not loop, is met from that time on.
    /// </summary>
    public float? ExitTime { get; set; }

    /// <summary>Cross-fade seconds; 0 switches at once.</summary>
    public float Duration { get; set; }

    /// <summary>Whether an any-state transition may restart the state it leads to while that state plays.</summary>
    public bool CanTransitionToSelf { get; set; }
}
