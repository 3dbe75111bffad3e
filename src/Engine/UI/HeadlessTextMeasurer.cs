using System.Numerics;

namespace Delvehold.Engine.UI;

/// <summary>
/// A font-free measurer for headless runs: every character is half the font size wide, every line 1.2
/// font sizes high, so layout that depends on text size repeats exactly in tests.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.5f;
    public const float LineHeight = 1.2f;

    public Vector2 Measure(string text, float fontSize)
    {
        if (text.Length == 0)
        {
            return Vector2.Zero;
        }
        var lines = 1;
        var longest = 0;
        var current = 0;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            current++;
            longest = Math.Max(longest, current);
        }
        return new Vector2(longest * CharacterWidth * fontSize, lines * LineHeight * fontSize);
    }
}
