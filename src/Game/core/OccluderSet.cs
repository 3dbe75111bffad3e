using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace CodeBase.CommonCode;

/// <summary>
/// Keeps the hero and its recruits in sight: after the cameras have moved, every <see cref="Occluder"/>
/// that a line from the main camera to a <see cref="KeptInView"/> figure passes through fades to see-through,
/// and fades back once nothing stands behind it.
/// </summary>
public sealed class OccluderSet : EngineSystem
{
    private readonly List<Occluder> occluders = new();
    private readonly List<KeptInView> figures = new();

    /// <summary>How much of an occluder shows while it is in the way.</summary>
    public float FadedOpacity { get; set; } = 0.28f;

    /// <summary>Opacity changed per second while fading either way.</summary>
    public float FadeSpeed { get; set; } = 5f;

    public override FramePhase Phase => FramePhase.Effects;

    public IReadOnlyList<Occluder> Occluders => occluders;

    public void Add(Occluder occluder)
    {
        if (!occluders.Contains(occluder))
        {
            occluders.Add(occluder);
        }
    }

    public void Remove(Occluder occluder) => occluders.Remove(occluder);

    public void Add(KeptInView figure)
    {
        if (!figures.Contains(figure))
        {
            figures.Add(figure);
        }
    }

    public void Remove(KeptInView figure) => figures.Remove(figure);

    public override void Step()
    {
        if (occluders.Count == 0)
        {
            return;
        }
        var camera = World.GetSystem<RenderSettings>().MainCamera;
        var step = FadeSpeed * World.Time.DeltaTime;
        for (var i = 0; i < occluders.Count; i++)
        {
            var occluder = occluders[i];
            var inTheWay = camera != null && occluder.TryGetBounds(out var bounds) && Hides(bounds, camera.Transform.Position);
            occluder.InTheWay = inTheWay;
            var goal = inTheWay ? FadedOpacity : 1f;
            var opacity = occluder.Opacity;
            opacity = opacity < goal ? MathF.Min(goal, opacity + step) : MathF.Max(goal, opacity - step);
            occluder.SetOpacity(opacity);
        }
    }

    private bool Hides(in Bounds bounds, Vector3 eye)
    {
        for (var f = 0; f < figures.Count; f++)
        {
            var figure = figures[f];
            if (!figure.IsActiveAndEnabled)
            {
                continue;
            }
            var feet = figure.Transform.Position;
            var heights = figure.heights;
            for (var h = 0; h < heights.Length; h++)
            {
                if (SegmentHits(bounds, eye, feet + new Vector3(0f, heights[h], 0f)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the box (slab test).</summary>
    internal static bool SegmentHits(in Bounds box, Vector3 from, Vector3 to)
    {
        var direction = to - from;
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = axis == 0 ? from.X : axis == 1 ? from.Y : from.Z;
            var along = axis == 0 ? direction.X : axis == 1 ? direction.Y : direction.Z;
            var min = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            var max = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(along) < 1e-9f)
            {
                if (start < min || start > max)
                {
                    return false;
                }
                continue;
            }
            var t0 = (min - start) / along;
            var t1 = (max - start) / along;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave)
            {
                return false;
            }
        }
        return true;
    }
}
