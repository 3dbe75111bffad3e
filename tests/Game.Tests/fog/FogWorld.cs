using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Scenes;

namespace Delvehold.Game.Tests.Fog;

/// <summary>
/// A bare world with one running scene for the fog: managers, sources and blockers made to order, stepped
/// at 60 frames per second unless told otherwise. Disposing shuts the world down and checks that no fog registry outlives it.
/// </summary>
internal sealed class FogWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public FogWorld(float frameTime = FrameTime)
    {
        StepTime = frameTime;
        World = new EngineWorld(3) { RethrowComponentExceptions = true };
        World.Log.WriteToConsole = false;
        Scene = World.CreateScene("Fog");
        World.ActiveScene = Scene;
    }

    public EngineWorld World { get; }

    public Scene Scene { get; }

    /// <summary>The game time of one frame.</summary>
    public float StepTime { get; }

    public ShaderReferencesObject Shaders { get; } = FogPrograms.CreateReferences();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(StepTime);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / StepTime - 1e-4f));

    /// <summary>A manager at <paramref name="centre"/>, set up by <paramref name="configure"/> before it wakes.</summary>
    public FogOfWarManager Manager(Vector3 centre = default, Action<FogOfWarManager>? configure = null)
    {
        var obj = Scene.CreateObject("Fog of war");
        obj.Transform.Position = centre;
        var manager = new FogOfWarManager { m_ShaderReferencesObject = Shaders, m_LogWarnings = false };
        configure?.Invoke(manager);
        return obj.AddComponent(manager);
    }

    public VisionComponent Source(Vector3 at, float range)
    {
        var obj = Scene.CreateObject("Source");
        obj.Transform.Position = at;
        var vision = obj.AddComponent<VisionComponent>();
        vision.m_VisionRange = range;
        return vision;
    }

    /// <summary>A box standing on the floor, centred at <paramref name="at"/> across the floor, <paramref name="size"/> big.</summary>
    public BoxCollider Wall(Vector3 at, Vector3 size, bool blocks = true)
    {
        var obj = Scene.CreateObject("Wall");
        obj.Transform.Position = new Vector3(at.X, size.Y * 0.5f, at.Z);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        if (blocks)
        {
            obj.AddComponent<VisionBlockComponent>();
        }
        return box;
    }

    public void Dispose()
    {
        World.Shutdown();
        var left = VisionHandler.HasInstance ? VisionHandler.INSTANCE.Count : 0;
        var manager = FogOfWarManager.INSTANCE;
        if (VisionHandler.HasInstance)
        {
            VisionHandler.INSTANCE.Dispose();
        }
        Assert.True(left == 0, $"{left} vision sources still registered after shutdown");
        Assert.True(manager == null, "the fog manager is still the instance after shutdown");
    }
}
