using System.Numerics;

namespace Delvehold.Engine.UI;

/// <summary>Tells how big a string is when drawn; the backend supplies one that knows its font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of <paramref name="text"/> at a font height of <paramref name="fontSize"/> pixels, without wrapping.</summary>
    Vector2 Measure(string text, float fontSize);
}
