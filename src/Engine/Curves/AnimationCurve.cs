using System.Text.Json.Serialization;

namespace Delvehold.Engine.Curves;

/// <summary>
/// A keyframed curve: cubic Hermite segments between keys, flat before the first key and, unless made to
/// continue, after the last. Balance values per level and custom tween easings are curves. A curve never
/// changes once made, so one instance can be shared by every reader.
/// </summary>
[JsonConverter(typeof(AnimationCurveJsonConverter))]
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;

    /// <summary>Makes a curve from keys in strictly increasing time order, every number finite.</summary>
    public AnimationCurve(params Keyframe[] keys)
        : this((IReadOnlyList<Keyframe>)keys)
    {
    }

    public AnimationCurve(IReadOnlyList<Keyframe> keys)
        : this(keys, continuesPastLastKey: false)
    {
    }

    /// <summary>
    /// A curve that, when <paramref name="continuesPastLastKey"/> is set, goes on past its last key in a
    /// straight line along that key's out tangent instead of holding its value, so a value by level keeps
    /// growing however far the levels go.
    /// </summary>
    public AnimationCurve(IReadOnlyList<Keyframe> keys, bool continuesPastLastKey)
    {
        ContinuesPastLastKey = continuesPastLastKey;
        var error = Validate(keys);
        if (error != null)
        {
            throw new ArgumentException(error, nameof(keys));
        }
        this.keys = new Keyframe[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            this.keys[i] = keys[i];
        }
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>Whether the curve goes on along its last key's out tangent rather than holding that key's value.</summary>
    public bool ContinuesPastLastKey { get; }

    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>The same value at every time.</summary>
    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>A straight line through two points; both tangents are the line's slope.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-shaped move between two points: flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>
    /// The curve's value at <paramref name="time"/>; the first key's value before the keys, and after them the
    /// last key's value or, for a continuing curve, the line along its out tangent.
    /// </summary>
    public float Evaluate(float time)
    {
        if (float.IsNaN(time))
        {
            return float.NaN;
        }
        var last = keys.Length - 1;
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        if (time >= keys[last].Time)
        {
            return ContinuesPastLastKey ? keys[last].Value + (time - keys[last].Time) * keys[last].OutTangent : keys[last].Value;
        }
        // The last key whose time is at or before `time`; keys[0] is known to be before and keys[last] after.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >>> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return Hermite(keys[lo], keys[hi], time);
    }

    private static float Hermite(in Keyframe left, in Keyframe right, float time)
    {
        var dt = right.Time - left.Time;
        var s = (time - left.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * left.Value + h10 * dt * left.OutTangent + h01 * right.Value + h11 * dt * right.InTangent;
    }

    /// <summary>Why the keys cannot make a curve, naming the key and field; null when they can.</summary>
    internal static string? Validate(IReadOnlyList<Keyframe> keys)
    {
        if (keys.Count == 0)
        {
            return "keys: a curve needs at least one key";
        }
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            var bad = !float.IsFinite(key.Time) ? "time"
                : !float.IsFinite(key.Value) ? "value"
                : !float.IsFinite(key.InTangent) ? "inTangent"
                : !float.IsFinite(key.OutTangent) ? "outTangent"
                : null;
            if (bad != null)
            {
                return $"keys[{i}].{bad}: must be a finite number";
            }
            if (i > 0 && !(key.Time > keys[i - 1].Time))
            {
                return $"keys[{i}].time: {key.Time} must be later than keys[{i - 1}].time {keys[i - 1].Time} (keys are sorted by time, no two at the same time)";
            }
        }
        return null;
    }
}
