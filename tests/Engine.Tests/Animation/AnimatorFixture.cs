using Delvehold.Engine.Animation;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Tests.Animation;

/// <summary>A world with one object carrying an animator, stepped at a fixed rate.</summary>
internal sealed class AnimatorFixture
{
    public const float Frame = 1f / 60f;

    public AnimatorFixture(AnimatorController controller, params Type[] receivers)
    {
        World = new EngineWorld(seed: 7) { RethrowComponentExceptions = true };
        World.Log.WriteToConsole = false;
        // Long frames are part of what these tests look at; the world's stall guard would cut them short.
        World.Time.MaximumDeltaTime = 10f;
        var scene = World.CreateScene("test");
        Object = scene.CreateObject("figure");
        foreach (var receiver in receivers)
        {
            Object.AddComponent((Component)Activator.CreateInstance(receiver)!);
        }
        Animator = Object.AddComponent<Animator>();
        Animator.Controller = controller;
    }

    public EngineWorld World { get; }

    public GameObject Object { get; }

    public Animator Animator { get; }

    public void Step(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(dt);
        }
    }

    /// <summary>Steps until the given game seconds have passed, in frames of <paramref name="dt"/>.</summary>
    public void Run(float seconds, float dt = Frame) => Step((int)MathF.Round(seconds / dt), dt);
}
