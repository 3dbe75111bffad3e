using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using Delvehold.Engine.Core;
using Delvehold.Engine.Rendering;

namespace Delvehold.Game.Tests.Core;

public class OccluderTests
{
    private sealed class Yard : IDisposable
    {
        public readonly EngineWorld World = new(1) { RethrowComponentExceptions = true };
        public readonly GameObject Hero;
        public readonly Occluder Near;
        public readonly Occluder Behind;

        public Yard()
        {
            World.Log.WriteToConsole = false;
            var scene = World.CreateScene("Yard");
            World.ActiveScene = scene;
            var eye = scene.CreateObject("Camera");
            eye.Transform.Position = new Vector3(0f, 19f, -14f);
            eye.Transform.LookAt(Vector3.Zero);
            eye.AddComponent<Camera>();
            Hero = scene.CreateObject("Hero");
            Hero.AddComponent<KeptInView>();
            Near = Wall(scene, "Near", new Vector3(0f, 0.8f, -0.9f));
            Behind = Wall(scene, "Behind", new Vector3(0f, 0.8f, 3f));
        }

        private static Occluder Wall(Delvehold.Engine.Scenes.Scene scene, string name, Vector3 at)
        {
            var wall = scene.CreateObject(name);
            wall.Transform.Position = at;
            Shapes.Box(wall, "Block", Vector3.Zero, new Vector3(6f, 1.6f, 1f), Delvehold.Engine.Mathematics.Color.FromHex("#445566"));
            return Occluder.Mark(wall);
        }

        public void Dispose() => World.Shutdown();

        public void StepSeconds(float seconds)
        {
            for (var i = 0; i < (int)(seconds * 60f); i++)
            {
                World.Step(1f / 60f);
            }
        }
    }

    [Fact]
    public void AWallBetweenTheCameraAndTheHeroFadesAndComesBackWhenTheHeroWalksAway()
    {
        using var yard = new Yard();
        var nearRenderer = yard.Near.renderers[0];
        var solid = nearRenderer.Material!;
        yard.StepSeconds(0.5f);

        Assert.True(yard.Near.InTheWay);
        Assert.False(yard.Behind.InTheWay);
        Assert.Equal(yard.World.GetSystem<OccluderSet>().FadedOpacity, yard.Near.Opacity, 3);
        Assert.True(nearRenderer.Material!.Transparent);
        Assert.True(nearRenderer.Material.Color.A < 0.5f);
        Assert.Equal(1f, yard.Behind.Opacity);
        Assert.False(yard.Behind.renderers[0].Material!.Transparent);

        yard.Hero.Transform.Position = new Vector3(0f, 0f, 8f);
        yard.StepSeconds(0.5f);
        Assert.False(yard.Near.InTheWay);
        Assert.Equal(1f, yard.Near.Opacity);
        Assert.Same(solid, nearRenderer.Material);
    }

    [Fact]
    public void NothingFadesWhenNoFigureIsKeptInView()
    {
        using var yard = new Yard();
        yard.Hero.SetActive(false);
        yard.StepSeconds(0.3f);
        Assert.All(yard.World.GetSystem<OccluderSet>().Occluders, o => Assert.Equal(1f, o.Opacity));
    }
}
