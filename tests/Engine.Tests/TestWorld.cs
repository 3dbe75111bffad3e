using Delvehold.Engine.Core;
using Delvehold.Engine.Scenes;

namespace Delvehold.Engine.Tests;

/// <summary>A headless world with one running scene, stepped at a fixed 60 frames per second.</summary>
internal sealed class TestWorld
{
    public const float FrameTime = 1f / 60f;

    public TestWorld(int seed = 1)
    {
        World = new EngineWorld(seed) { RethrowComponentExceptions = true };
        World.Log.WriteToConsole = false;
        Scene = World.CreateScene("Test");
    }

    public EngineWorld World { get; }

    public Scene Scene { get; }

    public GameObject Create(string name, Transform? parent = null) => Scene.CreateObject(name, parent);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
        }
    }

    /// <summary>Steps until the given game time has passed, one fixed frame at a time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));
}
