using System.Numerics;

namespace CodeBase.CommonCode;

/// <summary>
/// The one search for the thing nearest to a point: enemies looking for a victim, the hero for a foe, the
/// built-in player for a foe, a piece or a chest. The rule is a struct, so a search allocates nothing.
/// </summary>
public static class Nearest
{
    /// <summary>
    /// The accepted item nearest to <paramref name="from"/> within <paramref name="reach"/> (inclusive), the
    /// earlier one winning a tie; <paramref name="flat"/> measures along the floor only. Null when none counts.
    /// </summary>
    public static T? Find<T, TRule>(IReadOnlyList<T> items, Vector3 from, float reach, bool flat, TRule rule, out float distance)
        where T : class
        where TRule : INearestRule<T>
    {
        T? nearest = null;
        distance = float.PositiveInfinity;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!rule.Accepts(item))
            {
                continue;
            }
            var offset = rule.PositionOf(item) - from;
            if (flat)
            {
                offset.Y = 0f;
            }
            var d = offset.Length();
            if (d < distance && d <= reach)
            {
                distance = d;
                nearest = item;
            }
        }
        return nearest;
    }
}
