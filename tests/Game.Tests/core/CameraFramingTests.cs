/*
 * Checks the camera framing by projecting world points to the screen at three display sizes of the
 * same shape. Frame builds a small world holding only the camera rig and a stand-still hero
 * object, lets the camera settle, then compares screen positions as shares of width and height.
 * The world is shut down in a finally block, whatever the outcome.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using Delvehold.Engine.Cameras;
using Delvehold.Engine.Core;
using Delvehold.Game.Tests.Combat;

namespace Delvehold.Game.Tests.Core;

public class CameraFramingTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    public void TheHeroStandsLowAndItsRangeAheadAndAsideIsInViewUnderTheTopOfTheDisplay(int width, int height)
    {
        var world = new EngineWorld(1) { RethrowComponentExceptions = true };
        try
        {
            Frame(world, width, height);
        }
        finally
        {
            // The camera's controller listens to game-wide events until its world ends.
            world.Shutdown();
        }
    }

    private static void Frame(EngineWorld world, int width, int height)
    {
        world.Log.WriteToConsole = false;
        world.Screen.SetSize(width, height);
        var scene = world.CreateScene("Framing");
        world.ActiveScene = scene;
        var rig = ServiceTemplates.CameraRig(CombatWorld.Content.Hero).Instantiate(scene, Vector3.Zero, Quaternion.Identity);
        var controller = rig.GetComponent<CameraController>()!;
        var hero = scene.CreateObject("Hero");
        // Away from the origin, so the hero is framed correctly only if the camera really follows
        // it.
        hero.Transform.Position = new Vector3(4f, 0f, -6f);
        controller.RaiseSetHeroFollow(hero.Transform);
        // Ten frames at 60 per second, a sixth of a second, for the camera to take up its place
        // behind the new follow target.
        for (var i = 0; i < 10; i++)
        {
            world.Step(1f / 60f);
        }
        var camera = controller.GetMainCamera!;
        Assert.Same(controller.playerCamera, camera.GetComponent<CameraBrain>()!.LiveCamera);

        // Screen Y grows downwards, so a share of 0.6 to 0.66 puts this point, 0.9 above the
        // hero's feet, a little below the centre.
        var middle = camera.WorldToScreenPoint(hero.Transform.Position + new Vector3(0f, 0.9f, 0f));
        Assert.InRange(middle.Y / height, 0.6f, 0.66f);
        Assert.InRange(middle.X / width, 0.49f, 0.51f);

        // The hero's reach when it starts, the whole way round the front and out to both sides; a tall
        // enemy's head (and the bar over it) must clear the progress bar at the top.
        var range = CombatWorld.Content.GameStorage.GetPlayerAttackDistance(0);
        for (var degrees = -90; degrees <= 90; degrees += 15)
        {
            var angle = degrees * MathF.PI / 180f;
            // Zero degrees points along +Z, straight ahead, and ±90 degrees to the sides along X.
            // Steps of 15 give 13 points on the half circle at the hero's reach.
            var foot = hero.Transform.Position + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * range;
            var onFloor = camera.WorldToScreenPoint(foot);
            var overHead = camera.WorldToScreenPoint(foot + new Vector3(0f, 4.5f, 0f));
            Assert.InRange(onFloor.X / width, 0.02f, 0.98f);
            Assert.InRange(onFloor.Y / height, 0f, 0.98f);
            // As Y is measured from the top, a share greater than the band's means the head lies
            // below it. The message names the failing angle, which the loop would otherwise hide.
            Assert.True(overHead.Y / height > GamePanelTemplate.TopBandShare, $"at {degrees} degrees the head is at {overHead.Y / height:F3} of the height");
        }
    }
}
