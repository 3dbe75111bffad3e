/*
 * Checks which components RenderSettings picks out of an EngineWorld: the main camera, the listed
 * renderers and the sun. Each test adds components through a scene, then reads the same settings
 * object again after enabling, disabling, destroying or unloading something, so the answers must
 * follow the current state. The test framework makes a new instance for each test, so no test sees
 * another's world.
 */
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Tests.Rendering;

public class RenderSettingsTests
{
    private readonly EngineWorld world = new() { RethrowComponentExceptions = true };

    [Fact]
    public void TheMainCameraIsTheDeepestEnabledOneUnlessOneIsChosen()
    {
        var scene = world.CreateScene("s");
        var low = scene.CreateObject("low").AddComponent<Camera>();
        var high = scene.CreateObject("high").AddComponent<Camera>();
        // The other camera keeps its default depth, which has to be below 5 for this one to win.
        high.Depth = 5f;
        var settings = world.GetSystem<RenderSettings>();

        Assert.Same(high, settings.MainCamera);
        high.GameObject.SetActive(false);
        Assert.Same(low, settings.MainCamera);
        high.GameObject.SetActive(true);
        // The choice has to beat depth: the camera at depth 5 is active again and would otherwise
        // win.
        settings.MainCamera = low;
        Assert.Same(low, settings.MainCamera);
        // A chosen camera counts only while enabled; without it the deepest enabled one is the
        // answer again.
        low.Enabled = false;
        Assert.Same(high, settings.MainCamera);
    }

    [Fact]
    public void OnlyEnabledRenderersOfRunningScenesAreListed()
    {
        var settings = world.GetSystem<RenderSettings>();
        var running = world.CreateScene("running");
        var building = world.CreateScene("building", running: false);
        var shown = running.CreateObject("shown").AddComponent<MeshRenderer>();
        var hidden = running.CreateObject("hidden").AddComponent<MeshRenderer>();
        var waiting = building.CreateObject("waiting").AddComponent<MeshRenderer>();
        var doomed = running.CreateObject("doomed").AddComponent<MeshRenderer>();

        hidden.Enabled = false;
        world.Destroy(doomed.GameObject);
        world.Step(1f / 60f);

        Assert.Equal(new[] { shown }, settings.Renderers);
        // Running the scene is enough to list its renderer: no step follows before the count is
        // read.
        building.Run();
        Assert.Equal(2, settings.Renderers.Count);
        Assert.Contains(waiting, settings.Renderers);
        world.UnloadScene(building);
        Assert.Equal(new[] { shown }, settings.Renderers);
    }

    [Fact]
    public void TheSunIsTheBrightestEnabledLight()
    {
        var scene = world.CreateScene("s");
        var dim = scene.CreateObject("dim").AddComponent<Light>();
        dim.Intensity = 0.3f;
        var bright = scene.CreateObject("bright").AddComponent<Light>();
        bright.Intensity = 1.2f;
        var settings = world.GetSystem<RenderSettings>();

        Assert.Same(bright, settings.Sun);
        bright.Enabled = false;
        Assert.Same(dim, settings.Sun);
    }
}
