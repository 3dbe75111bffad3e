using System.Globalization;

namespace CodeBase.UserInterface;

/// <summary>
/// The text of a whole number, made once per number and kept: counters, health bars and damage numbers
/// change every hit and every pickup, and a fresh string each time would feed the garbage collector.
/// </summary>
public static class NumberText
{
    private const int Cached = 100_000;
    private static readonly string?[] Texts = new string?[Cached];

    public static string Of(long value)
    {
        if (value < 0 || value >= Cached)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
