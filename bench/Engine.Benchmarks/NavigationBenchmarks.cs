using System.Numerics;
using BenchmarkDotNet.Attributes;
using Delvehold.Engine.Core;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Scenes;

namespace Delvehold.Engine.Benchmarks;

/// <summary>
/// Navigation on a 60 x 60 level strewn with walls and pillars: baking it, a frame in which 50 agents all
/// take new destinations across it, a frame of 50 agents walking, and a frame of 50 agents chasing a moving
/// target (each re-sent every frame, as hunting enemies are).
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    public const int AgentCount = 50;
    private const float Frame = 1f / 60f;

    private readonly List<NavAgent> agents = new();
    private readonly Vector3[][] destinationSets = new Vector3[2][];
    private EngineWorld world = null!;
    private Scene scene = null!;
    private NavigationSystem navigation = null!;
    private int nextSet;
    private float chaseTime;

    [GlobalSetup]
    public void Setup()
    {
        world = new EngineWorld(seed: 1);
        world.Log.WriteToConsole = false;
        scene = world.CreateScene("Bench");
        navigation = world.GetSystem<NavigationSystem>();
        BuildLevel(scene, new Random(7));
        navigation.Bake(scene);
        var random = new Random(11);
        for (var i = 0; i < AgentCount; i++)
        {
            var agent = scene.CreateObject($"agent {i}").AddComponent<NavAgent>();
            agent.Warp(RandomPoint(random));
            agents.Add(agent);
        }
        for (var s = 0; s < destinationSets.Length; s++)
        {
            destinationSets[s] = new Vector3[AgentCount];
            for (var i = 0; i < AgentCount; i++)
            {
                destinationSets[s][i] = RandomPoint(random);
            }
        }
        // Grow every buffer once, so the measured frames are the steady state.
        for (var i = 0; i < 4; i++)
        {
            RepathAllAgents();
        }
        for (var i = 0; i < 120; i++)
        {
            world.Step(Frame);
        }
    }

    /// <summary>A floor of 60 x 60 with 24 walls (2 to 10 long) and 16 pillars scattered over it.</summary>
    public static void BuildLevel(Scene scene, Random random)
    {
        var floor = scene.CreateObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.1f, 0f);
        floor.Transform.LocalScale = new Vector3(60f, 0.2f, 60f);
        floor.AddComponent<NavFloor>();
        for (var i = 0; i < 24; i++)
        {
            var wall = scene.CreateObject($"wall {i}");
            wall.Transform.Position = new Vector3(Range(random, -26f, 26f), 1f, Range(random, -26f, 26f));
            wall.Transform.EulerAngles = new Vector3(0f, random.Next(4) * 45f, 0f);
            wall.Transform.LocalScale = new Vector3(Range(random, 2f, 10f), 2f, 1f);
            wall.AddComponent<NavObstacle>();
        }
        for (var i = 0; i < 16; i++)
        {
            var pillar = scene.CreateObject($"pillar {i}");
            pillar.Transform.Position = new Vector3(Range(random, -26f, 26f), 1f, Range(random, -26f, 26f));
            var obstacle = pillar.AddComponent<NavObstacle>();
            obstacle.Shape = NavObstacleShape.Cylinder;
            obstacle.Radius = Range(random, 0.5f, 1.5f);
        }
    }

    [Benchmark]
    public NavMesh Bake60x60() => navigation.Bake(scene);

    /// <summary>Every agent takes a new destination on the far side of the level, then the frame runs.</summary>
    [Benchmark]
    public void FrameWhereAllAgentsRepath()
    {
        RepathAllAgents();
        world.Step(Frame);
    }

    /// <summary>A frame of walking; an agent that has arrived is sent on to its next point.</summary>
    [Benchmark]
    public void FrameOfWalkingAgents()
    {
        for (var i = 0; i < agents.Count; i++)
        {
            if (agents[i].HasArrived || !agents[i].HasPath)
            {
                agents[i].SetDestination(destinationSets[(nextSet + i) & 1][i]);
            }
        }
        nextSet++;
        world.Step(Frame);
    }

    /// <summary>Every agent is re-sent each frame to a target that circles the middle of the level.</summary>
    [Benchmark]
    public void FrameOfChasingAgents()
    {
        chaseTime += Frame;
        var target = new Vector3(MathF.Cos(chaseTime * 0.3f) * 20f, 0f, MathF.Sin(chaseTime * 0.3f) * 20f);
        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].SetDestination(target);
        }
        world.Step(Frame);
    }

    private void RepathAllAgents()
    {
        var set = destinationSets[nextSet++ & 1];
        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].SetDestination(set[i]);
        }
    }

    private Vector3 RandomPoint(Random random)
    {
        while (true)
        {
            var point = new Vector3(Range(random, -28f, 28f), 0f, Range(random, -28f, 28f));
            if (navigation.SamplePosition(point, 0.1f, out var hit))
            {
                return hit.Position;
            }
        }
    }

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
