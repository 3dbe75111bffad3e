/*
 * Measures one frame of a world full of animated figures that all share one controller. SetUp
 * builds that controller first, then gives each figure a Footsteps, an Animator and a
 * ProceduralRig whose limbs are child transforms, and takes one step so that first-frame work
 * falls outside the measurement. Frame advances the same world by a fixed sixtieth of a second, so
 * animation state carries over from one call to the next.
 */
using BenchmarkDotNet.Attributes;
using Delvehold.Engine.Animation;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Benchmarks;

/// <summary>A crowd of walking figures with footfall events and procedural rigs; steady frames should allocate nothing.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private EngineWorld world = null!;

    [Params(200)]
    public int Figures { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        world = new EngineWorld(1);
        world.Log.WriteToConsole = false;
        var controller = new AnimatorController { Name = "walker" };
        controller.AddParameter("Speed", AnimatorParameterType.Float, 2f).AddParameter("Stop", AnimatorParameterType.Bool);
        // The event names equal the method names on Footsteps, so rename both sides together. The
        // two events sit at 0 and 0.25 of a 0.5 second loop, which spaces the steps evenly.
        controller.AddState("Walk", new AnimationClip("walk", 0.5f, loop: true).AddEvent(0f, "FootL").AddEvent(0.25f, "FootR"), MotionStyle.Walk)
            .SpeedParameter = "Speed";
        controller.AddState("Idle", new AnimationClip("idle", 2f, loop: true), MotionStyle.Idle);
        // No code in this class sets Stop, so its value stays as declared while the world steps.
        controller.AddTransition("Walk", "Idle", new AnimatorCondition("Stop", AnimatorConditionMode.If));
        var scene = world.CreateScene("bench");
        for (var i = 0; i < Figures; i++)
        {
            var root = scene.CreateObject("figure");
            var body = root.CreateChild("body");
            root.AddComponent<Footsteps>();
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            var rig = root.AddComponent<ProceduralRig>();
            rig.Body = body.Transform;
            rig.LegLeft = body.CreateChild("legL").Transform;
            rig.LegRight = body.CreateChild("legR").Transform;
            rig.ArmLeft = body.CreateChild("armL").Transform;
            rig.ArmRight = body.CreateChild("armR").Transform;
        }
        world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => world.Step(1f / 60f);

    public sealed class Footsteps : Component
    {
        public int Steps;

        public void FootL() => Steps++;

        public void FootR() => Steps++;
    }
}
