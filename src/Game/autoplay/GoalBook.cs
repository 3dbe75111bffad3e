namespace CodeBase.AutoPlay;

/// <summary>
/// What the built-in player is after and what it has given up on: the present goal with the time it began,
/// and the goals set aside (for a while, or for the rest of the scene) because they took too long or kept
/// stalling the walker.
/// </summary>
public sealed class GoalBook
{
    private const int StallsBeforeGivingUp = 6;

    // A piece or chest that could not be reached once will not be reached later in the same scene.
    public const float ForGood = float.MaxValue;

    public const float SetAsideTime = 20f;

    private readonly List<SetAsideGoal> setAside = new();
    private object? goalKey;
    private float goalSince;

    /// <summary>Goals set aside because they kept failing or took too long.</summary>
    public int GivenUp { get; private set; }

    /// <summary>What it is doing now, for a debug line.</summary>
    public string Goal { get; set; } = AutoPlayer.Waiting;

    /// <summary>A new scene: nothing is pursued or set aside any more.</summary>
    public void Clear()
    {
        goalKey = null;
        setAside.Clear();
    }

    /// <summary>
    /// Makes <paramref name="key"/> the present goal (a new goal starts the walker afresh); false, with the
    /// goal set aside for a while, once it has taken longer than <paramref name="limit"/> or kept stalling.
    /// </summary>
    public bool Begin(AutoScene scene, object key, string what, float limit, float setAsideFor = SetAsideTime)
    {
        var clock = scene.Clock;
        if (!ReferenceEquals(key, goalKey))
        {
            goalKey = key;
            goalSince = clock;
            scene.StandTime = 0f;
            scene.Walker.Reset();
        }
        Goal = what;
        if (clock - goalSince > limit || scene.Walker.StallsOnGoal >= StallsBeforeGivingUp)
        {
            SetAside(key, setAsideFor == ForGood ? ForGood : clock + setAsideFor);
            GivenUp++;
            goalKey = null;
            return false;
        }
        return true;
    }

    /// <summary>Leaves <paramref name="key"/> alone until the clock passes <paramref name="until"/>.</summary>
    public void SetAside(object key, float until) => setAside.Add(new SetAsideGoal(key, until));

    public bool IsSetAside(object key, float clock)
    {
        for (var i = setAside.Count - 1; i >= 0; i--)
        {
            if (setAside[i].Until < clock)
            {
                setAside.RemoveAt(i);
            }
            else if (ReferenceEquals(setAside[i].Key, key))
            {
                return true;
            }
        }
        return false;
    }

    private readonly record struct SetAsideGoal(object Key, float Until);
}
