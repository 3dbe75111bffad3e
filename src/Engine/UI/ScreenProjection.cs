using System.Numerics;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.UI;

/// <summary>Where a world point appears on screen, as the main camera sees it.</summary>
/// <param name="Point">Window pixels, origin top left, y down.</param>
/// <param name="Visible">False when the point is behind the camera (or otherwise cannot be shown).</param>
/// <param name="PixelsPerWorldUnit">How many pixels one world unit spans at that point; smaller is farther away.</param>
public readonly record struct ScreenProjection(Vector2 Point, bool Visible, float PixelsPerWorldUnit)
{
    /// <summary>The projection of a world point through a perspective camera.</summary>
    public static ScreenProjection Through(Camera camera, Vector3 worldPoint)
    {
        var screen = camera.WorldToScreenPoint(worldPoint);
        var depth = screen.Z;
        if (depth <= camera.NearClip)
        {
            return new ScreenProjection(new Vector2(screen.X, screen.Y), false, 0f);
        }
        var halfHeight = depth * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        return new ScreenProjection(new Vector2(screen.X, screen.Y), true, camera.World.Screen.Height / (2f * halfHeight));
    }
}
