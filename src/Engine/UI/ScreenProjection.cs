using System.Numerics;

namespace Delvehold.Engine.UI;

/// <summary>Where a world point appears on screen, as the main camera sees it.</summary>
/// <param name="Point">Window pixels, origin top left, y down.</param>
/// <param name="Visible">False when the point is behind the camera (or otherwise cannot be shown).</param>
/// <param name="PixelsPerWorldUnit">How many pixels one world unit spans at that point; smaller is farther away.</param>
public readonly record struct ScreenProjection(Vector2 Point, bool Visible, float PixelsPerWorldUnit);
