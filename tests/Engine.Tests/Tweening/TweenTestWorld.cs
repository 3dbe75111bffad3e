using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Scenes;
using Delvehold.Engine.Tweening;

namespace Delvehold.Engine.Tests.Tweening;

/// <summary>A headless world with one scene, stepped by a frame length that adds up exactly in binary.</summary>
internal sealed class TweenTestWorld
{
    /// <summary>1/16 s: sums of it are exact, so "after 0.5 s" really is 8 frames.</summary>
    public const float Frame = 1f / 16f;

    public TweenTestWorld()
    {
        World = new EngineWorld { RethrowComponentExceptions = true };
        World.Log.WriteToConsole = false;
        Scene = World.CreateScene("Test");
        Tweens = World.GetSystem<TweenSystem>();
    }

    public EngineWorld World { get; }

    public Scene Scene { get; }

    public TweenSystem Tweens { get; }

    public Transform CreateTransform(string name = "Thing", Vector3 position = default)
    {
        var obj = Scene.CreateObject(name);
        obj.Transform.Position = position;
        return obj.Transform;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed (a whole number of frames).</summary>
    public void Run(float seconds) => Step((int)MathF.Round(seconds / Frame));
}
