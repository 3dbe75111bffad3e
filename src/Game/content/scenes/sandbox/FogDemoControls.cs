using CodeBase.DummyCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Input;

namespace CodeBase.Content.Scenes.Sandbox;

/// <summary>The sandbox's fog keys: F lays or lifts the fog, V drops a vision source, B a wall.</summary>
public sealed class FogDemoControls : Component
{
    public DemoSpawner? spawner;
    public Action? toggleFog;

    protected override void Update()
    {
        var input = World.Input;
        if (input.WasKeyPressed(Key.F))
        {
            toggleFog?.Invoke();
        }
        if (input.WasKeyPressed(Key.V))
        {
            spawner?.SpawnVision();
        }
        if (input.WasKeyPressed(Key.B))
        {
            spawner?.SpawnWall();
        }
    }
}
