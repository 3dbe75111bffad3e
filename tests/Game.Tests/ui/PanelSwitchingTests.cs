/*
 * Tests panel switching and gradient colours on a bare engine world, without loading the game.
 * Panel adds a hidden panel to the shared root object, and the tests then raise UIController's
 * show events and look at which panels are up. UIController keeps its panels in a static list, so
 * Dispose has to clear it between tests.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.UI;

namespace Delvehold.Game.Tests.Ui;

public class PanelSwitchingTests : IDisposable
{
    private readonly EngineWorld world = new(1) { RethrowComponentExceptions = true };
    private readonly GameObject root;

    public PanelSwitchingTests()
    {
        world.Log.WriteToConsole = false;
        root = world.CreateScene("ui").CreateObject("Interface");
        root.AddComponent<UIController>();
    }

    public void Dispose()
    {
        world.Shutdown();
        // The list outlives the world; panels left in it would break the exact comparison of
        // InterfacePanels in the next test.
        UIController.ClearPanels();
    }

    private T Panel<T>() where T : InterfacePanel, new()
    {
        // The container is set and switched off before the component joins the root, so the panel
        // starts out hidden.
        var panel = new T { panelContainer = root.CreateChild(typeof(T).Name) };
        panel.panelContainer.SetActive(false);
        return root.AddComponent(panel);
    }

    [Fact]
    public void AloneShowsOneAndHidesTheRestAlongAddsOne()
    {
        var game = Panel<GamePanelController>();
        var main = Panel<MainPanelController>();
        var result = Panel<ResultPanelController>();
        // Panels are listed in the order they were added.
        Assert.Equal(new IInterfacePanel[] { game, main, result }, UIController.InterfacePanels);

        UIController.RaiseShowUIPanelAlone(UIPanelType.Game);
        Assert.True(game.IsShown);
        Assert.False(main.IsShown);

        UIController.RaiseShowUIPanelAlong(UIPanelType.Main);
        Assert.True(game.IsShown);
        Assert.True(main.IsShown);

        // No upgrade panel was added here, so showing it alone hides the others and shows nothing.
        UIController.RaiseShowUIPanelAlone(UIPanelType.Upgrade);
        Assert.False(game.IsShown || main.IsShown || result.IsShown);

        // Asking for a missing panel along with the rest changes nothing and does not throw.
        UIController.RaiseShowUIPanelAlong(UIPanelType.Booster);
        Assert.False(game.IsShown || main.IsShown || result.IsShown);
    }

    [Fact]
    public void PlayAgainOnlyHidesTheResultPanel()
    {
        var game = Panel<GamePanelController>();
        var result = Panel<ResultPanelController>();
        result.playAgainButton = result.panelContainer!.AddComponent<Button>();
        // Needs playAgainButton to be set already, as this is where the click handler is attached.
        result.PrepareButton();
        UIController.RaiseShowUIPanelAlong(UIPanelType.LevelResult);
        Assert.True(result.IsShown);
        result.playAgainButton.OnClick.Invoke();
        Assert.False(result.IsShown);
        Assert.False(game.IsShown);
        // Showing and clicking must neither add a second handler nor drop the first.
        Assert.Equal(1, result.playAgainButton.OnClick.ListenerCount);
    }

    /// <summary>
    /// Adds up the differences of the four channels, so small rounding passes: two channels off by
    /// 0.00004 give 0.00008, under the limit of 0.0001.
    /// </summary>
    private static void Near(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) + MathF.Abs(expected.A - actual.A) < 1e-4f,
            $"expected {expected}, got {actual}");

    [Fact]
    public void GradientsTintTheirGraphicCornerByCorner()
    {
        var image = root.CreateChild("bar").AddComponent<Image>();
        var gradient = image.GameObject.AddComponent<UIGradient>();
        gradient.color1 = Color.Red;
        gradient.color2 = Color.Blue;
        // At 0 degrees color1 is on the left and color2 on the right; at 90 degrees color1 is at
        // the bottom and color2 at the top, so the top left corner turns from red to blue.
        gradient.angle = 0f;
        gradient.Apply();
        var corners = image.VertexColors!.Value;
        Near(Color.Red, corners.TopLeft);
        Near(Color.Blue, corners.TopRight);
        Near(Color.Blue, corners.BottomRight);

        gradient.angle = 90f;
        gradient.Apply();
        corners = image.VertexColors!.Value;
        Near(Color.Blue, corners.TopLeft);
        Near(Color.Red, corners.BottomLeft);

        // Switching the gradient off takes the tint away at once, with no further Apply.
        gradient.Enabled = false;
        Assert.Null(image.VertexColors);
    }
}
