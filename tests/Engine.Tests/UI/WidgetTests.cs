/*
 * Pins down the behaviour of UI events, toggles and sliders that other code leans on. The event
 * tests build a UiEvent on its own and record calls in a journal, while the widget tests put
 * components on the fixture's canvas and drive them by property or by simulated pointer. Reported
 * values are collected through OnValueChanged, so a test sees both the final state and which
 * changes were announced.
 */
using System.Numerics;
using Delvehold.Engine.UI;

namespace Delvehold.Engine.Tests.UI;

public class WidgetTests
{
    private readonly UiFixture fixture = new();
    private readonly Canvas canvas;

    public WidgetTests()
    {
        canvas = fixture.CreateCanvas();
    }

    [Fact]
    public void ReplacingListenersLeavesOnlyTheNewOne()
    {
        var journal = new List<string>();
        var click = new UiEvent();
        click.AddListener(() => journal.Add("old"));
        click.RemoveAllListeners();
        click.AddListener(() => journal.Add("new"));

        click.Invoke();

        Assert.Equal(new[] { "new" }, journal);
        Assert.Equal(1, click.ListenerCount);
    }

    [Fact]
    public void RemovingOneListenerKeepsTheOthersInOrder()
    {
        var journal = new List<string>();
        var click = new UiEvent();
        Action a = () => journal.Add("a");
        click.AddListener(a);
        click.AddListener(() => journal.Add("b"));
        click.AddListener(a);
        // The listener was added twice and only its last entry goes, which leaves a before b.
        // Taking out the first entry would give b, a.
        click.RemoveListener(a);
        // A newly written lambda equals no registered delegate, so removing it must change nothing
        // and must not throw.
        click.RemoveListener(() => journal.Add("never added"));

        click.Invoke();

        Assert.Equal(new[] { "a", "b" }, journal);
    }

    [Fact]
    public void ListenersChangedDuringInvokeTakeEffectSafely()
    {
        var journal = new List<int>();
        var changed = new UiEvent<int>();
        Action<int> second = v => journal.Add(v * 10);
        changed.AddListener(v =>
        {
            journal.Add(v);
            changed.RemoveListener(second);
            changed.AddListener(w => journal.Add(w * 100));
        });
        changed.AddListener(second);

        changed.Invoke(1);
        // Removed before its turn: not called. Added during the call: only from the next call on.
        Assert.Equal(new[] { 1 }, journal);

        journal.Clear();
        // The first listener records 2, the one added in the previous call records 2 * 100 = 200,
        // and the one added now waits for a later call.
        changed.Invoke(2);
        Assert.Equal(new[] { 2, 200 }, journal);
    }

    [Fact]
    public void RemoveAllDuringInvokeStopsTheRest()
    {
        var calls = 0;
        var click = new UiEvent();
        // The first listener empties the list while it is being walked, so the second must not
        // run. The second Invoke then finds nobody, and the count stays at 1.
        click.AddListener(() =>
        {
            calls++;
            click.RemoveAllListeners();
        });
        click.AddListener(() => calls++);

        click.Invoke();
        click.Invoke();

        Assert.Equal(1, calls);
        Assert.Equal(0, click.ListenerCount);
    }

    [Fact]
    public void ToggleFlipsOnClickAndReportsEveryChange()
    {
        var image = UiFixture.AddImage(canvas.GameObject, "switch", 0f, 0f, 100f, 50f);
        var toggle = image.GameObject.AddComponent<Toggle>();
        var check = UiFixture.AddImage(image.GameObject, "check", 0f, 0f, 50f, 50f);
        // The check covers the left half of the switch, including the clicked point (20, 20).
        // Without raycasts it leaves the click to the image that carries the toggle.
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        var reported = new List<bool>();
        toggle.OnValueChanged.AddListener(reported.Add);

        Assert.False(check.Enabled);
        fixture.Click(20f, 20f);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        fixture.Click(20f, 20f);
        // The second click left the toggle off, so this assignment reports true and the repeated
        // one reports nothing. The silent setter then adds no report but still has to hide the
        // checkmark.
        toggle.IsOn = true;
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal(new[] { true, false, true }, reported);
        Assert.False(check.Enabled);
    }

    /// <summary>
    /// Rows cover a value kept as it is, 4.6 rounded to 5 for whole numbers, 12 and -3 brought to
    /// the nearer end, and zero inside a range that crosses it. NaN has its own row because
    /// comparisons with it are false, so a plain clamp lets it through; here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 4.4f, 4.4f)]
    [InlineData(0f, 10f, true, 4.6f, 5f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, float.NaN, 0f)]
    [InlineData(-1f, 1f, false, 0f, 0f)]
    public void SliderValueStaysInItsRange(float min, float max, bool whole, float set, float expected)
    {
        var slider = canvas.GameObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void SliderDrivesItsFillAndReportsOnlyChanges()
    {
        var slider = canvas.GameObject.AddComponent<Slider>();
        var fill = UiFixture.AddImage(canvas.GameObject, "fill", 0f, 0f, 400f, 20f);
        slider.FillImage = fill;
        slider.Direction = SliderDirection.RightToLeft;
        var reported = new List<float>();
        slider.OnValueChanged.AddListener(reported.Add);

        slider.Value = 0.75f;
        slider.Value = 0.75f;
        // Silent to listeners, yet the fill must follow: the draw command below is expected to
        // hold 0.25, not the 0.75 last reported.
        slider.SetValueWithoutNotify(0.25f);

        Assert.Equal(new[] { 0.75f }, reported);
        var command = fixture.Draw()[0];
        Assert.Equal((FillMethod.Horizontal, FillOrigin.Right, 0.25f), (command.FillMethod, command.FillOrigin, command.FillAmount));
    }

    /// <summary>
    /// The bar spans x 100 to 500 and y 100 to 200. A pointer at x = 200 is (200 - 100) / 400 =
    /// 0.25 of the way from the left, or 0.75 from the right; y = 125 is likewise 0.25 from the
    /// top. At x = 900 the pointer has left the bar, and the value stops at 1.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 200f, 110f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 200f, 110f, 0.75f)]
    [InlineData(SliderDirection.TopToBottom, 200f, 125f, 0.25f)]
    [InlineData(SliderDirection.BottomToTop, 200f, 125f, 0.75f)]
    [InlineData(SliderDirection.LeftToRight, 900f, 110f, 1f)]
    public void DraggingAnInteractableSliderSetsItsValue(SliderDirection direction, float x, float y, float expected)
    {
        var bar = UiFixture.AddImage(canvas.GameObject, "bar", 100f, 100f, 400f, 100f);
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.Direction = direction;
        slider.MaxValue = 1f;

        // The press has to begin on the bar; the drag then goes on wherever the held pointer
        // moves.
        fixture.Press(150f, 150f);
        fixture.Pointer(new Vector2(x, y), down: true);

        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void DisplayOnlySliderBlocksButDoesNotMove()
    {
        var bar = UiFixture.AddImage(canvas.GameObject, "bar", 100f, 100f, 400f, 100f);
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Value = 0.5f;

        fixture.Press(150f, 150f);
        // An interactable slider would go to (450 - 100) / 400 = 0.875 here. This one keeps 0.5
        // but still consumes the pointer.
        fixture.Pointer(new Vector2(450f, 150f), down: true);

        Assert.Equal(0.5f, slider.Value);
        Assert.True(fixture.World.Input.PointerConsumed);
    }

    [Fact]
    public void SliderHandleSitsAtTheValue()
    {
        var bar = UiFixture.AddRect(canvas.GameObject, "bar", 100f, 100f, 400f, 100f);
        var slider = bar.GameObject.AddComponent<Slider>();
        var handle = UiFixture.AddRect(bar.GameObject, "handle", 0f, 0f, 20f, 20f);
        handle.Pivot = new Vector2(0.5f, 0.5f);
        slider.Handle = handle;
        slider.Value = 0.5f;

        // The handle's position is read after a layout pass. Half of the 400 wide bar puts its
        // centre at (300, 150), and the central pivot puts the corner of the 20 by 20 handle at
        // (290, 140).
        fixture.Ui.Layout();

        Assert.Equal(new Rect(290f, 140f, 20f, 20f), handle.ScreenRect);
    }
}
