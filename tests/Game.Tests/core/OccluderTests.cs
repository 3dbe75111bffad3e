/*
 * Checks that walls and signs hiding a figure turn see-through and become solid again once it is
 * clear. Yard builds one small scene for all tests: a camera high on the -z side looking at the
 * origin, a hero there, a wall on either side of the hero and the UI projected through the same
 * camera. Each test changes one thing, steps enough frames for the fade to finish, then reads the
 * opacity.
 */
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
        public readonly Camera Camera;

        public Yard()
        {
            World.Log.WriteToConsole = false;
            var scene = World.CreateScene("Yard");
            World.ActiveScene = scene;
            var eye = scene.CreateObject("Camera");
            eye.Transform.Position = new Vector3(0f, 19f, -14f);
            eye.Transform.LookAt(Vector3.Zero);
            Camera = eye.AddComponent<Camera>();
            // The sign test depends on this, because whether a sign covers the hero is judged on
            // the screen.
            World.GetSystem<Delvehold.Engine.UI.UiSystem>().ProjectThrough(Camera);
            Hero = scene.CreateObject("Hero");
            // This component is what makes the hero a figure worth clearing the view for; walls do
            // not fade for objects without it.
            Hero.AddComponent<KeptInView>();
            // The sight line to the origin is about 1.2 high here (19 / 14 × 0.9), low enough for
            // a block 1.6 high to cut it. The other wall stands beyond the hero and cannot.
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
        // Kept to compare by reference at the end, so that coming back means this very material
        // and not an opaque lookalike.
        var solid = nearRenderer.Material!;
        yard.StepSeconds(0.5f);

        Assert.True(yard.Near.InTheWay);
        Assert.False(yard.Behind.InTheWay);
        Assert.Equal(yard.World.GetSystem<OccluderSet>().FadedOpacity, yard.Near.Opacity, 3);
        Assert.True(nearRenderer.Material!.Transparent);
        Assert.True(nearRenderer.Material.Color.A < 0.5f);
        Assert.Equal(1f, yard.Behind.Opacity);
        Assert.False(yard.Behind.renderers[0].Material!.Transparent);

        // From z = 8 the sight line passes the near wall about 7.7 up (19 × 8.9 / 22), well over
        // its top.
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
        // The near wall still stands between the camera and the origin, so only the missing figure
        // keeps it solid.
        yard.Hero.SetActive(false);
        yard.StepSeconds(0.3f);
        Assert.All(yard.World.GetSystem<OccluderSet>().Occluders, o => Assert.Equal(1f, o.Opacity));
    }

    [Fact]
    public void ASignOverTheHeroOnTheScreenTurnsSeeThroughAndComesBackWhenItNoLongerCoversIt()
    {
        using var yard = new Yard();
        var scene = yard.World.ActiveScene!;
        var sign = scene.CreateObject("Sign");
        sign.Transform.Position = new Vector3(0f, 1.2f, -0.5f);
        sign.Transform.LocalScale = new Vector3(0.01f);
        sign.AddComponent<Delvehold.Engine.UI.Canvas>().RenderMode = Delvehold.Engine.UI.CanvasRenderMode.WorldSpace;
        // At a scale of 0.01 this makes a sign 2 units wide and 0.6 high, floating just in front
        // of the hero.
        sign.AddComponent<Delvehold.Engine.UI.UiRect>().SizeDelta = new Vector2(200f, 60f);
        var plate = CodeBase.UserInterface.FadingPlate.Add(sign);
        yard.StepSeconds(0.5f);

        Assert.True(plate.OverAFigure);
        Assert.Equal(plate.fadedAlpha, plate.group!.Alpha, 3);

        // The sign moves and the hero stays, so the plate has to judge its cover anew each time
        // and not just once.
        sign.Transform.Position = new Vector3(6f, 1.2f, 4f);
        yard.StepSeconds(0.5f);
        Assert.False(plate.OverAFigure);
        Assert.Equal(1f, plate.group.Alpha);
    }
}
