using System.Numerics;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Rect = Delvehold.Engine.UI.Rect;

namespace CodeBase.CommonCode;

/// <summary>
/// Keeps the hero and its recruits in sight: after the cameras have moved, every <see cref="Occluder"/>
/// that a line from the main camera to a <see cref="KeptInView"/> figure passes through fades to see-through,
/// and fades back once nothing stands behind it. Signs in the world (<see cref="FadingPlate"/>) that lie
/// over such a figure on the screen fade the same way.
/// </summary>
public sealed class OccluderSet : EngineSystem
{
    private readonly List<Occluder> occluders = new();
    private readonly List<KeptInView> figures = new();
    private readonly List<FadingPlate> plates = new();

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

    public void Add(FadingPlate plate)
    {
        if (!plates.Contains(plate))
        {
            plates.Add(plate);
        }
    }

    public void Remove(FadingPlate plate) => plates.Remove(plate);

    public override void Step()
    {
        if (occluders.Count == 0 && plates.Count == 0)
        {
            return;
        }
        var camera = World.GetSystem<RenderSettings>().MainCamera;
        var step = FadeSpeed * World.Time.DeltaTime;
        for (var i = 0; i < plates.Count; i++)
        {
            var plate = plates[i];
            if (plate.plate == null || plate.group == null)
            {
                continue;
            }
            var over = camera != null && Covers(plate.plate.ScreenRect, camera);
            plate.OverAFigure = over;
            var goal = over ? plate.fadedAlpha : 1f;
            var alpha = plate.group.Alpha;
            plate.group.Alpha = alpha < goal ? MathF.Min(goal, alpha + step) : MathF.Max(goal, alpha - step);
        }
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

    /// <summary>Whether a rect on the screen lies over any figure's box there (feet to head, about half as wide as tall).</summary>
    private bool Covers(Rect rect, Camera camera)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return false;
        }
        for (var f = 0; f < figures.Count; f++)
        {
            var figure = figures[f];
            if (!figure.IsActiveAndEnabled)
            {
                continue;
            }
            var feet = camera.WorldToScreenPoint(figure.Transform.Position);
            var head = camera.WorldToScreenPoint(figure.Transform.Position + new Vector3(0f, 1.9f, 0f));
            if (feet.Z <= 0f || head.Z <= 0f)
            {
                continue;
            }
            var top = MathF.Min(feet.Y, head.Y);
            var height = MathF.Abs(feet.Y - head.Y);
            var half = height * 0.25f;
            if (feet.X + half > rect.X && feet.X - half < rect.XMax && top + height > rect.Y && top < rect.YMax)
            {
                return true;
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
