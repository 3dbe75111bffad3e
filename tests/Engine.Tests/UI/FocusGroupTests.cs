/*
 * Checks keyboard and gamepad focus among the controls of a FocusGroup, and the stepping of a
 * focused Slider. Grid and SliderAboveButton build a group and run one step, after which an active
 * group has picked its first focus. Tap, Press and Stick then feed input frame by frame, each
 * calling BeginFrame before changing a key so the change belongs to that frame. Groups that are
 * active together compete for the keys, and the one enabled last has them. Positions matter in
 * these tests, because arrows choose the target by where controls lie on screen.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Input;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.UI;

namespace Delvehold.Engine.Tests.UI;

public class FocusGroupTests
{
    private readonly UiFixture fixture = new();
    private readonly Canvas canvas;

    public FocusGroupTests()
    {
        canvas = fixture.CreateCanvas();
    }

    /// <summary>A 2 × 2 grid of buttons (a b / c d) and one wide button under them (e), in that Tab order.</summary>
    private (FocusGroup Group, Button[] Buttons) Grid(GameObject? parent = null)
    {
        var holder = UiFixture.AddRect(parent ?? canvas.GameObject, "panel", 0f, 0f, 1920f, 1080f).GameObject;
        var group = holder.AddComponent<FocusGroup>();
        var buttons = new[]
        {
            UiFixture.AddButton(holder, "a", 100f, 100f, 200f, 100f),
            UiFixture.AddButton(holder, "b", 500f, 100f, 200f, 100f),
            UiFixture.AddButton(holder, "c", 100f, 400f, 200f, 100f),
            UiFixture.AddButton(holder, "d", 500f, 400f, 200f, 100f),
            UiFixture.AddButton(holder, "e", 100f, 700f, 600f, 100f),
        };
        // Items order is the Tab order and also the fallback when nothing lies in an arrow's
        // direction.
        group.Items.AddRange(buttons);
        // Lets the group choose its first focus; under an inactive parent it chooses nothing yet.
        fixture.Test.Step();
        return (group, buttons);
    }

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so that a second Tap of the same
    /// key counts as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        var input = fixture.World.Input;
        input.BeginFrame();
        input.SetKey(key, true);
        fixture.Test.Step();
        input.BeginFrame();
        input.SetKey(key, false);
        fixture.Test.Step();
    }

    private void Press(GamepadButton button)
    {
        var input = fixture.World.Input;
        input.BeginFrame();
        input.SetGamepadButton(button, true);
        fixture.Test.Step();
        input.BeginFrame();
        input.SetGamepadButton(button, false);
        fixture.Test.Step();
    }

    /// <summary>
    /// One frame per call and no return to centre, so a test has to let the stick back itself
    /// before the next lean.
    /// </summary>
    private void Stick(Vector2 stick)
    {
        fixture.World.Input.BeginFrame();
        fixture.World.Input.SetGamepad(true, stick);
        fixture.Test.Step();
    }

    /// <summary>
    /// From a, b lies to the right, and c is nearer below than e. Nothing lies above or to the
    /// left, so those arrows step back in the list and wrap from the first item to the last, e.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, "b")]
    [InlineData(Key.Down, "c")]
    [InlineData(Key.Up, "e")] // nothing above: the list wraps backwards
    [InlineData(Key.Left, "e")]
    [InlineData(Key.Tab, "b")]
    public void ArrowsMoveToTheNearestControlThatWayAndFallBackToListOrder(Key key, string expected)
    {
        var (group, _) = Grid();
        Assert.Equal("a", group.Focused!.GameObject.Name);

        Tap(key);

        Assert.Equal(expected, group.Focused!.GameObject.Name);
    }

    [Fact]
    public void ThePadWalksTheGridWithItsArrowsAndItsStickOneStepPerLean()
    {
        var (group, buttons) = Grid();
        Press(GamepadButton.DPadDown);
        Press(GamepadButton.DPadRight);
        Assert.Same(buttons[3], group.Focused);

        // Stick y is positive upwards, so this leans down, from d to e.
        Stick(new Vector2(0f, -0.9f));
        Assert.Same(buttons[4], group.Focused);
        // Held over, it moves no further; let back and leant again, it moves once more.
        Stick(new Vector2(0f, -0.95f));
        Stick(new Vector2(0f, 0.1f));
        Stick(new Vector2(0f, 0.9f));
        // c and d lie equally far from e, on either side; the tie goes to c, the earlier item.
        Assert.Same(buttons[2], group.Focused);
    }

    [Fact]
    public void EnterSpaceAndSouthPressTheFocusedButtonAndADisabledOneTakesFocusButNeverClicks()
    {
        var (group, buttons) = Grid();
        var clicks = new List<string>();
        foreach (var b in buttons)
        {
            var name = b.GameObject.Name;
            b.OnClick.AddListener(() => clicks.Add(name));
        }
        Tap(Key.Enter);
        Tap(Key.Right);
        Tap(Key.Space);
        // Disabled before the focus arrives: the arrow still lands on d, but neither South nor
        // Enter adds a click.
        buttons[3].Interactable = false;
        Tap(Key.Down);
        Press(GamepadButton.South);
        Tap(Key.Enter);

        Assert.Equal(new[] { "a", "b" }, clicks);
        Assert.Same(buttons[3], group.Focused);
    }

    [Fact]
    public void AKeyPressShowsThePressedLookForAMoment()
    {
        var (group, buttons) = Grid();
        var input = fixture.World.Input;
        input.BeginFrame();
        input.SetKey(Key.Enter, true);
        fixture.Test.Step();
        Assert.Equal(SelectionState.Pressed, buttons[0].State);

        input.BeginFrame();
        input.SetKey(Key.Enter, false);
        // Twelve steps are enough for the pressed look to run out. The key is already up in the
        // first of them, so the look is timed and not tied to the key.
        for (var i = 0; i < 12; i++)
        {
            fixture.Test.Step();
        }

        Assert.Equal(SelectionState.Normal, buttons[0].State);
        Assert.Same(buttons[0], group.Focused);
    }

    [Fact]
    public void TheFirstFocusSkipsHiddenAndDisabledControlsAndAHiddenFocusMovesToTheNearest()
    {
        var holder = canvas.GameObject.CreateChild("later");
        // Inactive while the grid is built, so the step inside Grid cannot give a focus before a
        // and b are changed.
        holder.SetActive(false);
        var (group, buttons) = Grid(holder);
        buttons[0].Interactable = false;
        buttons[1].GameObject.SetActive(false);
        holder.SetActive(true);
        fixture.Test.Step();
        Assert.Same(buttons[2], group.Focused);

        buttons[2].GameObject.SetActive(false);
        fixture.Test.Step();

        // Measured between centres, a is 300 from c, e about 361 and d 400. Being disabled rules a
        // out as first focus but not as the nearest replacement.
        Assert.Same(buttons[0], group.Focused);
    }

    [Fact]
    public void OnlyTheGroupEnabledLastTakesTheKeysAndTheOneBelowGetsThemBack()
    {
        var (below, belowButtons) = Grid();
        var window = canvas.GameObject.CreateChild("window");
        // The window starts hidden and is shown once its listeners are in place, which makes its
        // group the one enabled last.
        window.SetActive(false);
        var (above, aboveButtons) = Grid(window);
        var cancels = 0;
        above.OnCancel.AddListener(() => cancels++);
        above.OnCancel.AddListener(() => window.SetActive(false));
        window.SetActive(true);
        fixture.Test.Step();

        Tap(Key.Right);
        // The lower group keeps its focus on a while the window has the keys, so after Escape
        // closes the window the Down tap goes from a to c.
        Assert.Same(belowButtons[0], below.Focused);
        Assert.Same(aboveButtons[1], above.Focused);
        Assert.True(above.HasKeys);

        Tap(Key.Escape);
        Tap(Key.Down);

        Assert.Equal(1, cancels);
        Assert.True(below.HasKeys);
        Assert.Same(belowButtons[2], below.Focused);
        Assert.Null(above.Focused);
    }

    [Fact]
    public void AMovingOrPressingPointerTakesTheFocusAndARestingOneLeavesItToTheKeys()
    {
        var (group, buttons) = Grid();
        fixture.Pointer(new Vector2(600f, 150f), false);
        Assert.Same(buttons[1], group.Focused);

        Tap(Key.Down);
        // The pointer still rests over b; one more step shows that it does not pull the focus back
        // from d.
        fixture.Test.Step();

        Assert.Same(buttons[3], group.Focused);
    }

    [Fact]
    public void WhileAGroupHasTheKeysTheJoystickIgnoresTheArrowsAndThePad()
    {
        var stick = UiFixture.AddRect(canvas.GameObject, "stick", 0f, 0f, 1920f, 1080f).GameObject.AddComponent<FloatingJoystick>();
        var window = canvas.GameObject.CreateChild("window");
        var (group, _) = Grid(window);
        // Key and pad stay held for the rest of the test, so the stick picks them up as soon as
        // the window is hidden, without new input.
        fixture.World.Input.BeginFrame();
        fixture.World.Input.SetKey(Key.Right, true);
        fixture.World.Input.SetGamepad(true, new Vector2(1f, 0f));
        fixture.Test.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);

        window.SetActive(false);
        fixture.Test.Step();

        Assert.Null(group.Focused);
        Assert.Equal(new Vector2(1f, 0f), stick.Direction);
    }

    [Fact]
    public void TheRingIsDrawnJustUnderTheFocusedControlAMarginLargerAndGoesWithTheGroup()
    {
        var (group, buttons) = Grid();
        group.RingColor = Color.FromHex("#FFD000");
        group.RingMargin = 10f;
        ((Image)buttons[0].TargetGraphic!).CornerRadius = 20f;

        var list = fixture.Draw();
        var ring = -1;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Color == group.RingColor)
            {
                // Fails if a second command has the ring's colour, so the ring is drawn exactly
                // once.
                Assert.Equal(-1, ring);
                ring = i;
            }
        }
        Assert.True(ring >= 0);
        // Button a is at (100, 100), 200 by 100. A margin of 10 on each side gives 220 by 120, and
        // the corner radius grows by the same 10, from 20 to 30.
        Assert.Equal(new Rect(90f, 90f, 220f, 120f), list[ring].Rect);
        Assert.Equal(30f, list[ring].CornerRadius);
        // The very next command is the button, so nothing is drawn between it and its ring.
        Assert.Equal(buttons[0].ScreenRect, list[ring + 1].Rect);

        group.ShowsRing = false;
        var without = fixture.Draw();
        Assert.Equal(list.Count - 1, without.Count);
    }

    /// <summary>A volume-like slider at half with a button under it, the slider first in Tab order.</summary>
    private (FocusGroup Group, Slider Slider, Button Below, List<float> Changes) SliderAboveButton(bool interactable = true)
    {
        var holder = UiFixture.AddRect(canvas.GameObject, "panel", 0f, 0f, 1920f, 1080f).GameObject;
        var group = holder.AddComponent<FocusGroup>();
        var slider = UiFixture.AddImage(holder, "bar", 100f, 100f, 400f, 40f).GameObject.AddComponent<Slider>();
        slider.Interactable = interactable;
        slider.Value = 0.5f;
        var changes = new List<float>();
        // Added after the value is set to 0.5, so the list holds only later changes.
        slider.OnValueChanged.AddListener(changes.Add);
        var below = UiFixture.AddButton(holder, "below", 100f, 400f, 400f, 100f);
        group.Items.Add(slider);
        group.Items.Add(below);
        fixture.Test.Step();
        return (group, slider, below, changes);
    }

    /// <summary>
    /// Five steps of 0.1 from 0.5: up by key, pad and stick, then down by key and stick. The slight
    /// 0.1 of y in the last lean does not count as moving across. The stick returns to zero between
    /// leans, since a held lean steps once.
    /// </summary>
    [Fact]
    public void AFocusedSliderTakesTheArrowsAndLeansAlongItAsStepsAndLetsTheOthersMoveTheFocus()
    {
        var (group, slider, below, changes) = SliderAboveButton();
        Assert.Same(slider, group.Focused);

        Tap(Key.Right);
        Press(GamepadButton.DPadRight);
        Stick(new Vector2(0.9f, 0f));
        Stick(Vector2.Zero);
        Tap(Key.Left);
        Stick(new Vector2(-0.9f, 0.1f));
        Stick(Vector2.Zero);

        // Rounded because repeated steps of 0.1 in float do not land exactly on these decimals.
        Assert.Equal(new[] { 0.6f, 0.7f, 0.8f, 0.7f, 0.6f }, changes.Select(v => MathF.Round(v, 4)));
        Assert.Same(slider, group.Focused);

        Tap(Key.Down);
        Assert.Same(below, group.Focused);
        Tap(Key.Up);
        Assert.Same(slider, group.Focused);
        // Down and Up run across the slider, so they moved the focus without adding a sixth
        // change.
        Assert.Equal(5, changes.Count);
    }

    [Fact]
    public void ASliderThatOnlyShowsAValueLetsTheArrowsMoveTheFocusPast()
    {
        var (group, slider, below, changes) = SliderAboveButton(interactable: false);
        // Focused by hand, because the first focus passes over a control that is not interactable.
        group.Focus(slider);

        Tap(Key.Right);

        // Nothing lies to the right of the slider, so the arrow falls back to the next item in the
        // list.
        Assert.Same(below, group.Focused);
        Assert.Empty(changes);
        Assert.Equal(0.5f, slider.Value);
    }

    /// <summary>
    /// Steps go to the next multiple of 0.1, so 0.55 becomes 0.6 or 0.5 and not 0.65 or 0.45.
    /// Screen y grows down, so y -1 is the up arrow. On a right-to-left bar the left arrow raises
    /// the value.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.55f, 1f, 0f, 0.6f)] // a dragged value comes onto the grid of steps
    [InlineData(SliderDirection.LeftToRight, 0.55f, -1f, 0f, 0.5f)]
    [InlineData(SliderDirection.LeftToRight, 1f, 1f, 0f, 1f)]
    [InlineData(SliderDirection.LeftToRight, 0f, -1f, 0f, 0f)]
    [InlineData(SliderDirection.RightToLeft, 0.5f, -1f, 0f, 0.6f)]
    [InlineData(SliderDirection.BottomToTop, 0.3f, 0f, -1f, 0.4f)] // up on screen fills a rising bar
    [InlineData(SliderDirection.TopToBottom, 0.3f, 0f, -1f, 0.2f)]
    public void AStepMovesTheValueTowardTheEndTheArrowPointsAt(SliderDirection direction, float start, float x, float y, float expected)
    {
        var slider = UiFixture.AddImage(canvas.GameObject, "bar", 0f, 0f, 400f, 40f).GameObject.AddComponent<Slider>();
        slider.Direction = direction;
        slider.Value = start;

        // True even at 0 or 1, where the value cannot move: the arrow still belongs to the slider.
        Assert.True(slider.StepToward(new Vector2(x, y)));

        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void AStepAcrossASliderLeavesItsValue()
    {
        var slider = UiFixture.AddImage(canvas.GameObject, "bar", 0f, 0f, 400f, 40f).GameObject.AddComponent<Slider>();
        slider.Value = 0.5f;

        // False tells the caller that the step was not used, which leaves the arrow free to move
        // the focus.
        Assert.False(slider.StepToward(Vector2.UnitY));
        Assert.Equal(0.5f, slider.Value);
    }
}
