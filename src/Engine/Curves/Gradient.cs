/*
 * Holds sorted colour and alpha keys and blends between the two that surround a requested time.
 * The constructor refuses whatever Validate turns down and copies the lists, so the evaluators can
 * rely on at least one colour key, finite numbers and strictly rising times between 0 and 1.
 * Evaluate clamps the time once, then looks up colour and alpha separately, as their keys may sit
 * at different times. GradientJsonConverter runs the same Validate before it builds a gradient.
 */
using System.Text.Json.Serialization;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Curves;

/// <summary>
/// Colours blended linearly over times from 0 to 1, clamped outside. Red, green and blue come from the
/// colour keys; alpha comes from the alpha keys, or from the colour keys' own alpha when there are none.
/// Like <see cref="AnimationCurve"/>, a gradient never changes once made.
/// </summary>
[JsonConverter(typeof(GradientJsonConverter))]
public sealed class Gradient
{
    private readonly GradientColorKey[] colorKeys;
    private readonly GradientAlphaKey[] alphaKeys;

    public Gradient(IReadOnlyList<GradientColorKey> colorKeys, IReadOnlyList<GradientAlphaKey>? alphaKeys = null)
    {
        // A null list and an empty one become the same case, which Evaluate takes as a sign to
        // keep the colours' own alpha.
        alphaKeys ??= Array.Empty<GradientAlphaKey>();
        var error = Validate(colorKeys, alphaKeys);
        if (error != null)
        {
            throw new ArgumentException(error, nameof(colorKeys));
        }
        // Copies keep a caller's later changes to its lists from slipping past the check above.
        this.colorKeys = Copy(colorKeys);
        this.alphaKeys = Copy(alphaKeys);
    }

    public IReadOnlyList<GradientColorKey> ColorKeys => colorKeys;

    public IReadOnlyList<GradientAlphaKey> AlphaKeys => alphaKeys;

    /// <summary>
    /// One key is enough: a time at or before it, or at or after it, is answered by the end checks
    /// in EvaluateColor.
    /// </summary>
    public static Gradient Solid(Color color) => new(new[] { new GradientColorKey(0f, color) });

    /// <summary>From one colour at 0 to another at 1, alpha included.</summary>
    public static Gradient Between(Color start, Color end) =>
        new(new[] { new GradientColorKey(0f, start), new GradientColorKey(1f, end) });

    public Color Evaluate(float time)
    {
        time = MathUtil.Clamp01(time);
        var color = EvaluateColor(time);
        return alphaKeys.Length == 0 ? color : color.WithAlpha(EvaluateAlpha(time));
    }

    private Color EvaluateColor(float time)
    {
        var last = colorKeys.Length - 1;
        if (time <= colorKeys[0].Time)
        {
            return colorKeys[0].Color;
        }
        if (time >= colorKeys[last].Time)
        {
            return colorKeys[last].Color;
        }
        // With time strictly between the first and last key there are at least two keys, and the
        // scan stops at the last one at the latest. For keys at 0, 0.5 and 1, time 0.75 stops at i
        // = 2 and the blend is (0.75 - 0.5) / (1 - 0.5) = 0.5, halfway between the last two.
        var i = 1;
        while (colorKeys[i].Time < time)
        {
            i++;
        }
        var left = colorKeys[i - 1];
        var right = colorKeys[i];
        return Color.LerpUnclamped(left.Color, right.Color, (time - left.Time) / (right.Time - left.Time));
    }

    /// <summary>
    /// The same search as EvaluateColor, over the alpha keys. It reads the first key at once, so
    /// Evaluate calls it only when there is one.
    /// </summary>
    private float EvaluateAlpha(float time)
    {
        var last = alphaKeys.Length - 1;
        if (time <= alphaKeys[0].Time)
        {
            return alphaKeys[0].Alpha;
        }
        if (time >= alphaKeys[last].Time)
        {
            return alphaKeys[last].Alpha;
        }
        var i = 1;
        while (alphaKeys[i].Time < time)
        {
            i++;
        }
        var left = alphaKeys[i - 1];
        var right = alphaKeys[i];
        return MathUtil.LerpUnclamped(left.Alpha, right.Alpha, (time - left.Time) / (right.Time - left.Time));
    }

    /// <summary>Why the keys cannot make a gradient, naming the key and field; null when they can.</summary>
    internal static string? Validate(IReadOnlyList<GradientColorKey> colorKeys, IReadOnlyList<GradientAlphaKey> alphaKeys)
    {
        if (colorKeys.Count == 0)
        {
            return "colorKeys: a gradient needs at least one colour key";
        }
        for (var i = 0; i < colorKeys.Count; i++)
        {
            var c = colorKeys[i].Color;
            // Only finiteness is checked here; channels outside 0 to 1 are let through.
            if (!float.IsFinite(c.R) || !float.IsFinite(c.G) || !float.IsFinite(c.B) || !float.IsFinite(c.A))
            {
                return $"colorKeys[{i}].color: every channel must be a finite number";
            }
            var error = CheckTime("colorKeys", i, colorKeys[i].Time, i > 0 ? colorKeys[i - 1].Time : float.NaN);
            if (error != null)
            {
                return error;
            }
        }
        for (var i = 0; i < alphaKeys.Count; i++)
        {
            if (!float.IsFinite(alphaKeys[i].Alpha))
            {
                return $"alphaKeys[{i}].alpha: must be a finite number";
            }
            var error = CheckTime("alphaKeys", i, alphaKeys[i].Time, i > 0 ? alphaKeys[i - 1].Time : float.NaN);
            if (error != null)
            {
                return error;
            }
        }
        return null;
    }

    private static string? CheckTime(string list, int index, float time, float previous)
    {
        // Written as a negated range test so that NaN, which fails both comparisons, is refused
        // too.
        if (!(time >= 0f && time <= 1f))
        {
            return $"{list}[{index}].time: {time} must be between 0 and 1";
        }
        // Two keys at one time would make the evaluators divide by zero. The first key has nothing
        // before it, so the index test skips the NaN passed as its previous time.
        if (index > 0 && !(time > previous))
        {
            return $"{list}[{index}].time: {time} must be later than {list}[{index - 1}].time {previous} (keys are sorted by time, no two at the same time)";
        }
        return null;
    }

    private static T[] Copy<T>(IReadOnlyList<T> source)
    {
        var copy = new T[source.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = source[i];
        }
        return copy;
    }
}
