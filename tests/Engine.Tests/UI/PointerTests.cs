/*
 * Checks which widget a press, hover or release goes to, and when the UI hides the pointer from
 * the world through Input.PointerConsumed. xUnit builds a new instance for each test case, so the
 * constructor's button and the click count start afresh. Tests send input through the fixture,
 * where Press and Release step one frame and Click steps two, and PointerConsumed then describes
 * the latest frame. The window has the reference size, so canvas units and window pixels are the
 * same numbers.
 */
using System.Numerics;
using Delvehold.Engine.UI;

namespace Delvehold.Engine.Tests.UI;

public class PointerTests
{
    private readonly UiFixture fixture = new();
    private readonly Canvas canvas;
    private readonly Button button;
    private int clicks;

    public PointerTests()
    {
        canvas = fixture.CreateCanvas();
        // Covers x from 100 to 300 and y from 100 to 200 in the window; the test points are chosen
        // against these edges.
        button = UiFixture.AddButton(canvas.GameObject, "button", 100f, 100f, 200f, 100f);
        button.OnClick.AddListener(() => clicks++);
    }

    /// <summary>
    /// The right edge itself is outside: x = 299 hits and x = 300 misses.
    /// </summary>
    [Theory]
    [InlineData(150f, 150f, true)]
    [InlineData(299f, 199f, true)]
    [InlineData(300f, 150f, false)]
    [InlineData(50f, 150f, false)]
    public void PressOnAWidgetIsHiddenFromTheWorld(float x, float y, bool consumed)
    {
        fixture.Press(x, y);
        Assert.Equal(consumed, fixture.World.Input.PointerConsumed);
    }

    [Fact]
    public void PressStaysConsumedWhileHeldAndOnTheReleaseFrame()
    {
        fixture.Press(150f, 150f);
        // Nothing lies under (500, 500), yet the press still belongs to the UI until its release
        // frame is over; otherwise the world would take the end of a UI drag for its own input.
        fixture.Pointer(new Vector2(500f, 500f), down: true);
        Assert.True(fixture.World.Input.PointerConsumed);
        fixture.Release(500f, 500f);
        Assert.True(fixture.World.Input.PointerConsumed);

        // Back over the button with nothing held: hovering alone does not consume the pointer.
        fixture.Pointer(new Vector2(150f, 150f), down: false);
        Assert.False(fixture.World.Input.PointerConsumed);
    }

    [Theory]
    [InlineData(150f, 150f, 150f, 150f, 1)]
    [InlineData(150f, 150f, 290f, 110f, 1)]
    // Slid off before letting go.
    [InlineData(150f, 150f, 500f, 150f, 0)]
    // Pressed beside it, released on it.
    [InlineData(500f, 150f, 150f, 150f, 0)]
    public void ClickNeedsPressAndReleaseOnTheSameButton(float pressX, float pressY, float releaseX, float releaseY, int expected)
    {
        fixture.Press(pressX, pressY);
        // The press alone must not count, since the click is raised on release.
        Assert.Equal(0, clicks);
        fixture.Release(releaseX, releaseY);
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void PressAndReleaseInOneFrameStillClicks()
    {
        // Both pointer changes go between one BeginFrame and one Step, which the fixture's helpers
        // cannot do because they start a frame per call. The pointer ends the frame up, as it
        // began, so the click cannot come from comparing the two frames' held states.
        fixture.World.Input.BeginFrame();
        fixture.World.Input.SetPointer(new Vector2(150f, 150f), true);
        fixture.World.Input.SetPointer(new Vector2(150f, 150f), false);
        fixture.Test.Step();
        Assert.Equal(1, clicks);
        Assert.True(fixture.World.Input.PointerConsumed);
    }

    [Fact]
    public void LaterSiblingCoversTheButtonWhereTheyOverlap()
    {
        // Spans x from 200 to 400, hiding the right half of the button; being added later under
        // the same parent puts it on top.
        UiFixture.AddImage(canvas.GameObject, "cover", 200f, 100f, 200f, 100f);

        fixture.Click(250f, 150f);
        Assert.Equal(0, clicks);
        Assert.True(fixture.World.Input.PointerConsumed);

        fixture.Click(150f, 150f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void HigherSortOrderCanvasIsOnTopWhateverTheCreationOrder()
    {
        // Created after the first canvas but sorted below that one's order of 0, so creation order
        // and sort order disagree.
        var under = fixture.CreateCanvas("under", sortOrder: -1);
        var hidden = UiFixture.AddButton(under.GameObject, "hidden", 100f, 100f, 200f, 100f);
        var hiddenClicks = 0;
        hidden.OnClick.AddListener(() => hiddenClicks++);

        fixture.Click(150f, 150f);
        Assert.Equal((1, 0), (clicks, hiddenClicks));

        // Changing the order of a live canvas counts from the next press. The tuples hold running
        // totals, so the first button staying at 1 means it got no second click.
        under.SortOrder = 1;
        fixture.Click(150f, 150f);
        Assert.Equal((1, 1), (clicks, hiddenClicks));
    }

    [Fact]
    public void LabelOnAButtonLetsThePressReachTheButton()
    {
        // With no rect of its own the label fills the button, so the press point lies on the text
        // as well.
        var label = button.GameObject.CreateChild("label").AddComponent<Text>();
        label.Value = "Dungeon";
        label.RaycastTarget = true;

        fixture.Click(150f, 150f);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void DisabledButtonBlocksButNeverClicks()
    {
        button.Interactable = false;
        fixture.Click(150f, 150f);
        Assert.Equal(0, clicks);
        Assert.True(fixture.World.Input.PointerConsumed);
        Assert.Equal(SelectionState.Disabled, button.State);
        // The button's image is the only graphic here, so it is entry 0.
        Assert.Equal(ColorBlock.Default.Disabled, fixture.Draw()[0].Color);
    }

    [Fact]
    public void NonInteractableGroupBlocksButDoesNotClick()
    {
        // Sits on the canvas object and takes effect on the button below it in the tree.
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        fixture.Click(150f, 150f);
        Assert.Equal(0, clicks);
        Assert.True(fixture.World.Input.PointerConsumed);
    }

    [Fact]
    public void GroupThatDoesNotBlockLetsPressesThroughToWhatIsBeneath()
    {
        // The last sibling and as large as the window, so it lies over the button and over empty
        // space alike.
        var overlay = UiFixture.AddImage(canvas.GameObject, "overlay", 0f, 0f, 1920f, 1080f);
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;

        fixture.Click(150f, 150f);
        Assert.Equal(1, clicks);
        // No button lies at (800, 800), so only the overlay could have consumed this press.
        fixture.Click(800f, 800f);
        Assert.False(fixture.World.Input.PointerConsumed);

        // Invisible but still blocking: the overlay catches everything.
        group.BlocksRaycasts = true;
        fixture.Click(150f, 150f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void InactiveOrDisabledWidgetsDoNotBlock()
    {
        var cover = UiFixture.AddImage(canvas.GameObject, "cover", 0f, 0f, 400f, 400f);
        cover.GameObject.SetActive(false);
        fixture.Click(150f, 150f);
        cover.GameObject.SetActive(true);
        cover.Enabled = false;
        fixture.Click(150f, 150f);
        // One click got past the inactive object and one past the disabled component.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ButtonDeactivatedWhileHeldDoesNotClickOnRelease()
    {
        fixture.Press(150f, 150f);
        button.GameObject.SetActive(false);
        // This frame runs while the button is inactive, which is what drops the press. At release
        // the button is active and under the pointer again, so a press still remembered would
        // click.
        fixture.Pointer(new Vector2(150f, 150f), down: true);
        button.GameObject.SetActive(true);
        fixture.Release(150f, 150f);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void HoverAndPressShowTheirTints()
    {
        // Four different colours, in the order normal, hover, pressed, disabled, so a wrong state
        // cannot pass by chance.
        var colors = new ColorBlock(Mathematics.Color.White, Mathematics.Color.Yellow, Mathematics.Color.Red, Mathematics.Color.Gray);
        button.Colors = colors;

        fixture.Pointer(new Vector2(150f, 150f), down: false);
        Assert.Equal(SelectionState.Hover, button.State);
        Assert.Equal(colors.Hover, fixture.Draw()[0].Color);

        fixture.Press(150f, 150f);
        Assert.Equal(colors.Pressed, fixture.Draw()[0].Color);

        // Dragged off while held: no longer pressed-looking, and not hovered either.
        fixture.Pointer(new Vector2(800f, 800f), down: true);
        Assert.Equal(SelectionState.Normal, button.State);
        Assert.Equal(colors.Normal, fixture.Draw()[0].Color);
    }

    [Fact]
    public void ATogglesCheckmarkTakesTheHoverAndPressTintsTooSinceItCoversTheTrack()
    {
        var track = UiFixture.AddImage(canvas.GameObject, "track", 500f, 500f, 200f, 100f);
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        var mark = UiFixture.AddImage(track.GameObject, "mark", 0f, 0f, 200f, 100f);
        // The mark lies exactly over the track, so as a raycast target it would meet the pointer
        // before the track does.
        mark.RaycastTarget = false;
        toggle.Checkmark = mark;
        toggle.IsOn = true;
        toggle.Colors = new ColorBlock(Mathematics.Color.White, Mathematics.Color.Yellow, Mathematics.Color.Red, Mathematics.Color.Gray);

        fixture.Pointer(new Vector2(600f, 550f), down: false);
        Assert.Equal(Mathematics.Color.Yellow, mark.DrawColor);
        fixture.Press(600f, 550f);
        Assert.Equal(Mathematics.Color.Red, mark.DrawColor);

        // Disabled while still pressed and read with no frame in between: the tint has to go at
        // once, not at the next step.
        toggle.Enabled = false;
        Assert.Equal(Mathematics.Color.White, mark.DrawColor);
    }

    [Fact]
    public void ClippedAwayPartOfAWidgetNeitherDrawsNorBlocks()
    {
        var viewport = UiFixture.AddRect(canvas.GameObject, "viewport", 500f, 500f, 200f, 200f);
        viewport.GameObject.AddComponent<RectClip>();
        // Lies at y from 650 to 750 in the window while the viewport ends at 700, so the click at
        // 670 meets the visible part and the one at 720 the part cut off.
        var row = UiFixture.AddButton(viewport.GameObject, "row", 0f, 150f, 200f, 100f);
        var rowClicks = 0;
        row.OnClick.AddListener(() => rowClicks++);
        UiFixture.AddImage(viewport.GameObject, "below", 0f, 300f, 200f, 100f);

        fixture.Click(550f, 670f);
        fixture.Click(550f, 720f);

        Assert.Equal(1, rowClicks);
        // Speaks for the second click alone, which has to fall through to the world.
        Assert.False(fixture.World.Input.PointerConsumed);
        var list = fixture.Draw();
        // The button, the viewport's row (clipped to it), and nothing of the row wholly below.
        Assert.Equal(2, list.Count);
        Assert.True(list[1].HasClip);
        Assert.Equal(new Rect(500f, 500f, 200f, 200f), list[1].Clip);
    }
}
