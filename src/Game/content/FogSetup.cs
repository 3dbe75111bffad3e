using System.Numerics;
using CodeBase.DungeonCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace CodeBase.Content;

/// <summary>
/// Lays the fog of war over a dungeon: a manager whose grid covers the layout and a margin around it, and
/// a fog plane over it in the fog colour. Vision sources and sight blockers are attached with the helpers
/// here, so every template gives them the same settings.
/// </summary>
public static class FogSetup
{
    /// <summary>Drawn after every other transparent thing, so halos and blob shadows in fog stay under it.</summary>
    public const int FogQueue = Material.TransparentQueue + 100;

    /// <summary>Fogs a built layout, and makes each of its sight blockers stop sight.</summary>
    public static FogOfWarManager AddTo(GameObject dungeonRoot, DungeonMarkers markers, FogSettings settings, Vector3 cameraOffset)
    {
        var manager = AddTo(dungeonRoot.Transform, markers.floorBounds, settings, cameraOffset);
        foreach (var blocker in markers.sightBlockers)
        {
            AddBlocker(blocker.GameObject);
        }
        return manager;
    }

    /// <summary>
    /// Fogs <paramref name="area"/> (in <paramref name="parent"/>'s space, floor at its bottom) and the
    /// settings' margin around it. <paramref name="cameraOffset"/> is where the following camera sits from
    /// what it follows; the plane is shifted along it so the fog hanging above a spot covers that spot.
    /// </summary>
    public static FogOfWarManager AddTo(Transform parent, Bounds area, FogSettings settings, Vector3 cameraOffset)
    {
        // Even sizes keep the grid centred on the area: it starts half its size, in whole units, before the centre.
        var width = EvenCeiling(area.Size.X + settings.Margin * 2f);
        var height = EvenCeiling(area.Size.Z + settings.Margin * 2f);
        // Whole groups of eight cells, so the fog pass computes every one.
        var resolution = Math.Max(8, Math.Min(settings.MaxResolution, width * settings.CellsPerUnit) / 8 * 8);

        var root = parent.GameObject.CreateChild("FogOfWar");
        root.Transform.LocalPosition = new Vector3(area.Center.X, area.Min.Y, area.Center.Z);
        var plane = root.CreateChild("FogPlane");
        var lift = settings.PlaneHeight;
        var shift = cameraOffset.Y > 0.01f ? new Vector3(cameraOffset.X, 0f, cameraOffset.Z) * (lift / cameraOffset.Y) : Vector3.Zero;
        plane.Transform.LocalPosition = shift + new Vector3(0f, lift, 0f);
        plane.Transform.LocalScale = new Vector3(width / 10f, 1f, height / 10f);
        var material = new Material("Fog of war", settings.FogColor, lit: false) { RevealMask = true, RenderQueue = FogQueue };
        plane.AddComponent<MeshRenderer>().Set(Primitives.Plane(10f, 10f), material).CastShadows = false;

        return root.AddComponent(new FogOfWarManager
        {
            m_MapWidth = width,
            m_MapHeight = height,
            m_Resolution = resolution,
            m_ShaderReferencesObject = settings.Shaders,
            m_FogPlane = plane.Transform,
            m_FogUpdateInterval = settings.FogUpdateInterval,
            m_FogAppearSpeed = settings.FogAppearSpeed,
            m_VisionDissapear = settings.VisionDissapear,
            m_BlurIterations = settings.BlurIterations,
            m_FogColor = settings.FogColor,
        });
    }

    /// <summary>Makes the object clear the fog around it.</summary>
    public static VisionComponent AddVision(GameObject obj, float range)
    {
        var vision = obj.AddComponent<VisionComponent>();
        vision.m_VisionRange = range;
        return vision;
    }

    /// <summary>
    /// Makes the object vanish in fog: the given renderers go dark and the given objects inactive while it
    /// stands in fog. Pass the parts other code switches on and off itself as objects, not as renderers.
    /// </summary>
    public static FogHideComponent AddHide(GameObject obj, IEnumerable<MeshRenderer> renderers, params GameObject[] objects)
    {
        var hide = obj.AddComponent<FogHideComponent>();
        hide.m_RenderersToHide = renderers.ToArray();
        hide.m_ObjectsToHide = objects;
        return hide;
    }

    /// <summary>Makes the collider on the object stop sight; one that moves is followed when <paramref name="moves"/>.</summary>
    public static VisionBlockComponent AddBlocker(GameObject obj, bool moves = false)
    {
        var blocker = obj.AddComponent<VisionBlockComponent>();
        blocker.m_UpdateOnTransform = moves;
        return blocker;
    }

    private static int EvenCeiling(float size)
    {
        var whole = (int)MathF.Ceiling(size);
        return whole + (whole & 1);
    }
}
