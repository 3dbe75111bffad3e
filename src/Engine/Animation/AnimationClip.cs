namespace Delvehold.Engine.Animation;

/// <summary>A stretch of animation time: a name, a length, whether it loops, and the events along it.</summary>
public sealed class AnimationClip
{
    public AnimationClip()
    {
    }

    public AnimationClip(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; set; } = "";

    /// <summary>Seconds; must be greater than 0.</summary>
    public float Length { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>
    /// Seconds into the clip at which a blow or a shot lands, for procedural poses; when unset the first event's
    /// time is used, or the middle of the clip if it has no events.
    /// </summary>
    public float? StrikeTime { get; set; }

    public List<AnimationEvent> Events { get; set; } = new();

    /// <summary>The strike time in seconds, with the fallbacks above.</summary>
    public float ResolvedStrikeTime
    {
        get
        {
            if (StrikeTime is { } strike)
            {
                return strike;
            }
            if (Events.Count == 0)
            {
                return Length * 0.5f;
            }
            var first = Events[0].Time;
            for (var i = 1; i < Events.Count; i++)
            {
                first = MathF.Min(first, Events[i].Time);
            }
            return first;
        }
    }

    public AnimationClip AddEvent(float time, string function)
    {
        Events.Add(new AnimationEvent(time, function));
        return this;
    }
}
