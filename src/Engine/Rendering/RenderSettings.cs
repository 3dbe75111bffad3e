using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Rendering;

/// <summary>
/// The world's lighting and camera choice, and the lists of what is there to draw: every enabled
/// renderer, camera and light of every running scene registers here while it is enabled. A backend reads
/// these lists each frame instead of walking the scene graph.
/// </summary>
public sealed class RenderSettings : EngineSystem
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private Camera? mainCamera;
    private Light? sun;

    public override FramePhase Phase => FramePhase.Cameras;

    /// <summary>Light that reaches every surface from every side (the sky's share).</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    /// <summary>What a camera without its own background clears the frame to.</summary>
    public Color BackgroundColor { get; set; } = new(0.2f, 0.24f, 0.3f);

    /// <summary>
    /// The camera the frame is drawn from: the one set here while it is enabled, otherwise the enabled
    /// camera with the highest depth (the one enabled first among equals); null when there is none.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            if (mainCamera != null && mainCamera.IsActiveAndEnabled)
            {
                return mainCamera;
            }
            Camera? best = null;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (best == null || cameras[i].Depth > best.Depth)
                {
                    best = cameras[i];
                }
            }
            return best;
        }
        set => mainCamera = value;
    }

    /// <summary>The directional light used for shading: the one set here while enabled, otherwise the brightest enabled light.</summary>
    public Light? Sun
    {
        get
        {
            if (sun != null && sun.IsActiveAndEnabled)
            {
                return sun;
            }
            Light? best = null;
            for (var i = 0; i < lights.Count; i++)
            {
                if (best == null || lights[i].Intensity > best.Intensity)
                {
                    best = lights[i];
                }
            }
            return best;
        }
        set => sun = value;
    }

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>Counts the renderers added and removed, so a list made from <see cref="Renderers"/> can tell it is out of date.</summary>
    public int RendererChanges { get; private set; }

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Nothing to do per frame: the lists change as components enable and disable.</summary>
    public override void Step()
    {
    }

    internal void Register(MeshRenderer renderer)
    {
        renderer.RegistryIndex = Add(renderers, renderer, renderer.RegistryIndex);
        RendererChanges++;
    }

    internal void Unregister(MeshRenderer renderer)
    {
        renderer.RegistryIndex = Remove(renderers, renderer.RegistryIndex, (r, i) => r.RegistryIndex = i);
        RendererChanges++;
    }

    // Cameras and lights are few and keep their order, so ties go to the one enabled first.
    internal void Register(Camera camera) => AddOnce(cameras, camera);

    internal void Unregister(Camera camera) => cameras.Remove(camera);

    internal void Register(Light light) => AddOnce(lights, light);

    internal void Unregister(Light light) => lights.Remove(light);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    private static int Add<T>(List<T> list, T item, int index)
    {
        if (index >= 0)
        {
            return index;
        }
        list.Add(item);
        return list.Count - 1;
    }

    /// <summary>Swap-removes the entry at <paramref name="index"/>, telling the moved entry its new place; returns -1.</summary>
    private static int Remove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count)
        {
            return -1;
        }
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
        return -1;
    }
}
