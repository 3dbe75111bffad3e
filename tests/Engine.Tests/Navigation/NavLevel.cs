using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Navigation;

namespace Delvehold.Engine.Tests.Navigation;

/// <summary>Builds small test levels out of floor and obstacle markers in a test world's scene.</summary>
internal sealed class NavLevel
{
    public NavLevel(TestWorld test)
    {
        Test = test;
        Navigation = test.World.GetSystem<NavigationSystem>();
    }

    public TestWorld Test { get; }

    public NavigationSystem Navigation { get; }

    /// <summary>A floor slab whose top lies at <paramref name="top"/>, <paramref name="sizeX"/> by <paramref name="sizeZ"/> around the centre.</summary>
    public NavFloor Floor(float centerX, float centerZ, float sizeX, float sizeZ, float top = 0f)
    {
        var obj = Test.Create("floor");
        obj.Transform.Position = new Vector3(centerX, top - 0.1f, centerZ);
        obj.Transform.LocalScale = new Vector3(sizeX, 0.2f, sizeZ);
        return obj.AddComponent<NavFloor>();
    }

    public NavObstacle Box(float centerX, float centerZ, float sizeX, float sizeZ, float yaw = 0f)
    {
        var obj = Test.Create("wall");
        obj.Transform.Position = new Vector3(centerX, 1f, centerZ);
        obj.Transform.Rotation = Delvehold.Engine.Mathematics.MathUtil.Euler(0f, yaw, 0f);
        obj.Transform.LocalScale = new Vector3(sizeX, 2f, sizeZ);
        return obj.AddComponent<NavObstacle>();
    }

    public NavObstacle Pillar(float centerX, float centerZ, float radius)
    {
        var obj = Test.Create("pillar");
        obj.Transform.Position = new Vector3(centerX, 1f, centerZ);
        var obstacle = obj.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Cylinder;
        obstacle.Radius = radius;
        return obstacle;
    }

    public NavMesh Bake() => Navigation.Bake(Test.Scene);

    /// <summary>A 20 x 20 room around the origin with a wall across the middle, x from -0.5 to 0.5 and z from -4 to 4.</summary>
    public NavMesh RoomWithWall()
    {
        Floor(0f, 0f, 20f, 20f);
        Box(0f, 0f, 1f, 8f);
        return Bake();
    }

    public NavAgent Agent(Vector3 position, string name = "agent")
    {
        var obj = Test.Create(name);
        obj.Transform.Position = position;
        return obj.AddComponent<NavAgent>();
    }

    /// <summary>Distance on the floor plane from a point to an axis-aligned rectangle.</summary>
    public static float DistanceToRect(Vector3 p, float minX, float minZ, float maxX, float maxZ)
    {
        var dx = MathF.Max(MathF.Max(minX - p.X, 0f), p.X - maxX);
        var dz = MathF.Max(MathF.Max(minZ - p.Z, 0f), p.Z - maxZ);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
