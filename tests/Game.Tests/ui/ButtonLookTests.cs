/*
 * Guards that buttons and switches visibly react to hovering and pressing. A look is a base colour
 * multiplied by a tint, so the tests compute normal, hover and pressed colours, cap them at 1 and
 * demand that every pair differs by at least Visible. One test walks the controls of the running
 * interface through AssertLooksChange; the other feeds sample colours to ButtonLook.For.
 */
using CodeBase.CommonCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.UI;

namespace Delvehold.Game.Tests.Ui;

public class ButtonLookTests
{
    // Below this a change of look is hard to see on a screen.
    private const float Visible = 0.06f;

    /// <summary>
    /// The largest change in a single colour channel counts, and alpha is left out: (0.5, 0.5, 0.5)
    /// against (0.5, 0.6, 0.45) gives 0.1.
    /// </summary>
    private static float Difference(Color a, Color b) =>
        MathF.Max(MathF.Max(MathF.Abs(a.R - b.R), MathF.Abs(a.G - b.G)), MathF.Abs(a.B - b.B));

    /// <summary>
    /// A tint above 1 can push a channel past full brightness, where nothing more shows. White
    /// times 1.2 is still white, and without the cap it would pass as a change.
    /// </summary>
    private static Color Clamp(Color c) => new(MathF.Min(c.R, 1f), MathF.Min(c.G, 1f), MathF.Min(c.B, 1f), MathF.Min(c.A, 1f));

    private static void AssertLooksChange(Selectable control)
    {
        Assert.True(control.TargetGraphic != null, $"{control.GameObject.Name} has no look");
        var normal = control.TargetGraphic!.Color;
        var hover = Clamp(normal * control.Colors.Hover);
        var pressed = Clamp(normal * control.Colors.Pressed);
        Assert.True(Difference(normal, hover) >= Visible, $"{control.GameObject.Name}: hover {hover} is too close to {normal}");
        Assert.True(Difference(normal, pressed) >= Visible, $"{control.GameObject.Name}: pressed {pressed} is too close to {normal}");
        Assert.True(Difference(hover, pressed) >= Visible, $"{control.GameObject.Name}: hover and pressed look alike");
    }

    [Fact]
    public void EveryButtonAndSwitchOfTheInterfaceShowsHoverAndPressPlainly()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        // Inactive objects are included because many panels are closed while the player just
        // stands in the base.
        var controls = game.Find<UIController>().GameObject.GetComponentsInChildren<Selectable>(includeInactive: true);
        var interactive = controls.Where(c => c is Button or Toggle).ToList();
        // An empty list would let the loop below pass without checking anything.
        Assert.True(interactive.Count >= 20, $"only {interactive.Count} controls found");

        foreach (var control in interactive)
        {
            AssertLooksChange(control);
        }

        var panel = game.Find<GamePanelController>();
        // This button changes its colour with the scene, so both of its colours are checked.
        foreach (var scene in new[] { SceneType.PlayerBase, SceneType.Dungeon })
        {
            panel.SwitchBattleButton(true, scene);
            AssertLooksChange(panel.portalButton!);
        }
        panel.SwitchBattleButton(false, SceneType.None);
    }

    [Theory]
    [InlineData("#1B2330")]
    [InlineData("#3FAE5F")]
    [InlineData("#E25C5C")]
    [InlineData("#F2B33D")]
    [InlineData("#FFFFFF")]
    public void HoverAndPressShowPlainlyOnDarkBrightAndWhiteColoursAlike(string hex)
    {
        // White is the hard case: brighter tints are capped back to white, so hover and pressed
        // both have to darken it, by different amounts.
        var color = Color.FromHex(hex);
        var look = ButtonLook.For(color);
        var hover = Clamp(color * look.Hover);
        var pressed = Clamp(color * look.Pressed);

        Assert.True(Difference(color, hover) >= Visible);
        Assert.True(Difference(color, pressed) >= Visible);
        Assert.True(Difference(hover, pressed) >= Visible);
    }
}
