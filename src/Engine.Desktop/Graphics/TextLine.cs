namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>One laid-out line: a range of the label's string and its width in pixels.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);
