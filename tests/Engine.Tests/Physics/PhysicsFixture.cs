/*
 * Sets up a world with one scene and advances it by a fixed frame time, so that physics tests can
 * place colliders and run frames by hand. The shape helpers create an object, add the collider and
 * then set its transform and sizes, but run no step. Recorders attached through Listen share the
 * one Log, and Take empties it, so a test steps, takes the lines and compares them.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Scenes;

namespace Delvehold.Engine.Tests.Physics;

/// <summary>A headless world with one running scene and helpers to place colliders in it.</summary>
internal sealed class PhysicsFixture
{
    public const float Frame = 1f / 60f;

    public PhysicsFixture()
    {
        // Rethrowing makes an exception inside a component fail the test instead of passing
        // unnoticed.
        World = new EngineWorld(7) { RethrowComponentExceptions = true };
        Scene = World.CreateScene("physics");
    }

    public EngineWorld World { get; }

    public Scene Scene { get; }

    public PhysicsWorld Physics => World.GetSystem<PhysicsWorld>();

    public List<string> Log { get; } = new();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // This is a whole engine frame, so component updates such as MoveEachFrame run as well
            // as physics.
            World.Step(Frame);
        }
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var box = Scene.CreateObject(name).AddComponent<BoxCollider>();
        box.Transform.Position = position;
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var sphere = Scene.CreateObject(name).AddComponent<SphereCollider>();
        sphere.Transform.Position = position;
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, bool trigger = false)
    {
        var capsule = Scene.CreateObject(name).AddComponent<CapsuleCollider>();
        capsule.Transform.Position = position;
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.IsTrigger = trigger;
        return capsule;
    }

    /// <summary>Adds a listener that writes "object:phase:other" lines into <see cref="Log"/>.</summary>
    public TriggerRecorder Listen(GameObject obj)
    {
        var recorder = obj.AddComponent<TriggerRecorder>();
        // Sharing one list keeps the lines of several listeners in the order they were called.
        recorder.Lines = Log;
        return recorder;
    }

    /// <summary>The log lines since the last call.</summary>
    public string[] Take()
    {
        // The copy must come first, because Clear empties the same list.
        var lines = Log.ToArray();
        Log.Clear();
        return lines;
    }
}
