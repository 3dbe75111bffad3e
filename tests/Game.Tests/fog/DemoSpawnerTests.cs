/*
 * Checks the sandbox's fog tools at two levels: a DemoSpawner called directly, and the built
 * sandbox scene driven by key presses. xUnit makes a new instance for each test, so each gets its
 * own FogWorld and Dispose ends it. Results are read after a step through the game-wide
 * VisionHandler and FogOfWarManager instances.
 */
using System.Numerics;
using CodeBase.Content.Scenes.Sandbox;
using CodeBase.DummyCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Input;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Game.Tests.Fog;

public sealed class DemoSpawnerTests : IDisposable
{
    private readonly FogWorld fog = new();

    public void Dispose() => fog.Dispose();

    [Fact]
    public void EachDropCopiesItsTemplateAtThePlayersFeetUnturnedAndAMissingTemplateDropsNothing()
    {
        var player = fog.Scene.CreateObject("Player");
        player.Transform.Position = new Vector3(3f, 0.5f, -2f);
        // The player is turned so that a spawner copying its rotation would fail the identity
        // check below.
        player.Transform.Rotation = MathUtil.Euler(0f, 70f, 0f);
        var spawner = fog.Scene.CreateObject("Spawner").AddComponent<DemoSpawner>();
        spawner.m_Player = player.Transform;
        spawner.m_VisionPrefab = new Template("Light", root => root.AddComponent<VisionComponent>());
        // m_EnemyPrefab is left unset, which is why SpawnEnemy has to return null.
        spawner.m_WallPrefab = new Template("Wall", _ => { });

        var light = spawner.SpawnVision()!;
        var wall = spawner.SpawnWall()!;
        var enemy = spawner.SpawnEnemy();
        fog.Step();

        Assert.Equal(("Light", "Wall"), (light.Name, wall.Name));
        Assert.All(new[] { light, wall }, o => Assert.Equal(player.Transform.Position, o.Transform.Position));
        Assert.All(new[] { light, wall }, o => Assert.Equal(Quaternion.Identity, o.Transform.Rotation));
        Assert.Null(enemy);
        Assert.Equal(1, VisionHandler.INSTANCE.Count);
    }

    [Fact]
    public void TheSandboxLaysAndLiftsItsFogAndDropsLightsAndWallsByKey()
    {
        SandboxScene.Build(fog.Scene);
        fog.Step();
        Assert.Null(FogOfWarManager.INSTANCE);

        Press(Key.F);
        fog.StepSeconds(0.5f);
        var manager = FogOfWarManager.INSTANCE;
        Assert.NotNull(manager);
        Assert.Equal(2, manager.BlockerCount);
        Assert.Equal(1, VisionHandler.INSTANCE.Count);
        var capsule = fog.Scene.RootObjects.First(o => o.Name == SandboxFog.PlayerName);
        Assert.False(manager.IsPositionInFog(capsule.Transform.Position));

        Press(Key.V);
        Press(Key.B);
        fog.Step();
        // V raises the sources from 1 to 2 and B raises the blockers from 2 to 3.
        Assert.Equal(2, VisionHandler.INSTANCE.Count);
        Assert.Equal(3, manager.BlockerCount);

        Press(Key.F);
        fog.Step(2);
        Assert.Null(FogOfWarManager.INSTANCE);
        Assert.Equal(1, VisionHandler.INSTANCE.Count);
    }

    /// <summary>
    /// Holds the key down for one step and then releases it, so pressing F a second time is again a
    /// change from up to down. The release is seen on the caller's next step.
    /// </summary>
    private void Press(Key key)
    {
        fog.World.Input.BeginFrame();
        fog.World.Input.SetKey(key, true);
        fog.Step();
        fog.World.Input.BeginFrame();
        fog.World.Input.SetKey(key, false);
    }
}
