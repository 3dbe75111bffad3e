using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Rendering;

/// <summary>
/// A perspective view of the world from its transform, looking along forward with up as up. Screen points
/// are window pixels with the origin at the top left, like the pointer; a screen point's z is the depth
/// along the camera's forward axis.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>The colour the frame is cleared to; null uses <see cref="RenderSettings.BackgroundColor"/>.</summary>
    public Color? BackgroundColor { get; set; }

    /// <summary>Among enabled cameras the one with the highest depth is the main camera, unless one is set as main.</summary>
    public float Depth { get; set; }

    /// <summary>The layers (bit per layer) this camera draws.</summary>
    public int CullingMask { get; set; } = ~0;

    public float Aspect => (float)World.Screen.Width / World.Screen.Height;

    /// <summary>World to camera space: x right, y up, z forward (row vectors, as System.Numerics multiplies).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Camera space to clip space for the current screen: clip w is the depth in front of the camera, x and
    /// y of the divided point run from -1 (left, bottom) to 1, z from -1 at the near plane to 1 at the far one.
    /// </summary>
    public Matrix4x4 ProjectionMatrix => CreateProjection(FieldOfView, Aspect, NearClip, FarClip);

    public static Matrix4x4 CreateProjection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        var range = far - near;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / range, 1f,
            0f, 0f, -2f * far * near / range, 0f);
    }

    /// <summary>Pixel position (top-left origin) and depth of a world point; a depth of zero or less means behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var clip = Vector4.Transform(new Vector4(worldPoint, 1f), ViewMatrix * ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        float width = World.Screen.Width, height = World.Screen.Height;
        return new Vector3((clip.X / w + 1f) * 0.5f * width, (1f - clip.Y / w) * 0.5f * height, clip.W);
    }

    /// <summary>The world point at a pixel position (top-left origin) and a depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var local = ScreenDirection(new Vector2(screenPoint.X, screenPoint.Y)) * screenPoint.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a pixel (top-left origin) into the world.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var local = ScreenDirection(screenPoint);
        var direction = Vector3.Transform(local, Transform.Rotation);
        return new Ray(Transform.Position + direction * NearClip, direction);
    }

    /// <summary>Whether a world box may be seen at all (a cheap test against the view's side planes).</summary>
    public bool MayBeVisible(Bounds bounds) => MayBeVisible(bounds, ViewMatrix);

    /// <summary>The same test with this frame's <see cref="ViewMatrix"/> worked out once by the caller.</summary>
    public bool MayBeVisible(Bounds bounds, in Matrix4x4 view)
    {
        var centre = Vector3.Transform(bounds.Center, view);
        var radius = bounds.Extents.Length();
        if (centre.Z + radius < NearClip || centre.Z - radius > FarClip)
        {
            return false;
        }
        var tanY = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var tanX = tanY * Aspect;
        // Distance from the centre to each side plane, planes through the eye with normals pointing inward.
        var cosX = 1f / MathF.Sqrt(1f + tanX * tanX);
        var cosY = 1f / MathF.Sqrt(1f + tanY * tanY);
        return (centre.Z * tanX - MathF.Abs(centre.X)) * cosX >= -radius
            && (centre.Z * tanY - MathF.Abs(centre.Y)) * cosY >= -radius;
    }

    /// <summary>The camera-space direction through a pixel, scaled so its z is 1.</summary>
    private Vector3 ScreenDirection(Vector2 screenPoint)
    {
        float width = World.Screen.Width, height = World.Screen.Height;
        var ndcX = screenPoint.X / width * 2f - 1f;
        var ndcY = 1f - screenPoint.Y / height * 2f;
        var tanY = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        return new Vector3(ndcX * tanY * Aspect, ndcY * tanY, 1f);
    }

    protected override void OnEnable() => World.GetSystem<RenderSettings>().Register(this);

    protected override void OnDisable() => World.GetSystem<RenderSettings>().Unregister(this);
}
