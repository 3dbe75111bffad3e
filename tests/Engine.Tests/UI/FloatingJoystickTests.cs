/*
 * Checks an on-screen joystick that appears where it is pressed and turns the drag into a
 * direction of length 1 at most, with keys and gamepad as other sources. The constructor builds a
 * full-screen touch area with a background and a handle, and each test feeds pointer, key or pad
 * input through the fixture. A drag has meaning only after a press, since the press point is the
 * centre it is measured from. Pointer updates, pressed or not, are what bring new key and pad
 * states into Direction.
 */
using System.Numerics;
using Delvehold.Engine.Input;
using Delvehold.Engine.UI;

namespace Delvehold.Engine.Tests.UI;

public class FloatingJoystickTests
{
    private readonly UiFixture fixture;
    private readonly Canvas canvas;
    private readonly FloatingJoystick stick;
    private readonly UiRect background;
    private readonly UiRect handle;

    /// <summary>
    /// xUnit needs a public constructor it can call without arguments; the private one lets a test
    /// build a second rig with another window or joystick.
    /// </summary>
    public FloatingJoystickTests() : this(new UiFixture())
    {
    }

    private FloatingJoystickTests(UiFixture fixture, FloatingJoystick? custom = null)
    {
        this.fixture = fixture;
        canvas = fixture.CreateCanvas();
        var area = canvas.GameObject.CreateChild("area");
        // Stretched over the canvas so that a press at any point the tests use lands on the stick.
        area.AddComponent<UiRect>().Stretch();
        stick = area.AddComponent(custom ?? new FloatingJoystick());
        background = UiFixture.AddRect(area, "background", 0f, 0f, 200f, 200f);
        background.Pivot = new Vector2(0.5f, 0.5f);
        background.GameObject.AddComponent<Image>();
        handle = background.GameObject.CreateChild("handle").AddComponent<UiRect>();
        handle.SizeDelta = new Vector2(80f, 80f);
        handle.GameObject.AddComponent<Image>();
        stick.Background = background;
        stick.Handle = handle;
        // With a range of 100 units a drag of 50 reads as 0.5, and the dead zone of 0.1 covers the
        // first 10 units.
        stick.HandleRange = 100f;
        stick.DeadZone = 0.1f;
    }

    /// <summary>
    /// Offsets count from (800, 500) and replace each other rather than add up, so a test must
    /// press at that point first.
    /// </summary>
    private void Drag(float dx, float dy) => fixture.Pointer(new Vector2(800f + dx, 500f + dy), down: true);

    [Fact]
    public void BackgroundShowsWherePressedAndHidesOnRelease()
    {
        // Hidden before any press as well, not just after a release.
        Assert.False(background.GameObject.ActiveSelf);

        fixture.Press(800f, 500f);
        fixture.Ui.Layout();

        Assert.True(background.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(800f, 500f), background.ScreenRect.Center);
        Assert.True(stick.IsHeld);
        Assert.True(fixture.World.Input.PointerConsumed);

        fixture.Release(800f, 500f);
        Assert.False(background.GameObject.ActiveSelf);
        Assert.False(stick.IsHeld);
    }

    /// <summary>
    /// (5, 5) is about 7 units long, below the 10 of the dead zone. Outside that zone the value is
    /// not rescaled: 50 of 100 gives exactly 0.5. (300, -400) is 500 long and is cut to length 1,
    /// giving 0.6 and 0.8.
    /// </summary>
    [Theory]
    // Inside the dead zone (a tenth of the range): nothing.
    [InlineData(5f, 5f, 0f, 0f)]
    [InlineData(50f, 0f, 0.5f, 0f)]
    // Screen y grows down; a push up reads as +y.
    [InlineData(0f, -50f, 0f, 0.5f)]
    [InlineData(-30f, 40f, -0.3f, -0.4f)]
    // Beyond the range: full length, same heading.
    [InlineData(300f, -400f, 0.6f, 0.8f)]
    public void DragGivesDirectionFromThePressPoint(float dx, float dy, float x, float y)
    {
        fixture.Press(800f, 500f);
        Drag(dx, dy);

        Assert.Equal(x, stick.Direction.X, 4);
        Assert.Equal(y, stick.Direction.Y, 4);
        // The small allowance covers float rounding when a long drag is cut to length 1.
        Assert.True(stick.Direction.Length() <= 1f + 1e-5f);
    }

    [Fact]
    public void HandleFollowsTheDragUpToTheRange()
    {
        fixture.Press(800f, 500f);
        Drag(300f, -400f);
        fixture.Ui.Layout();

        // The 500-unit drag is cut to the range of 100 along the same heading. The handle keeps
        // screen y, so up is -80 here while Direction.Y is positive.
        Assert.Equal(new Vector2(60f, -80f), handle.AnchoredPosition);
        Assert.Equal(new Vector2(860f, 420f), handle.ScreenRect.Center);
    }

    [Fact]
    public void RangeIsInCanvasUnitsSoTheFeelIsTheSameInASmallWindow()
    {
        var small = new FloatingJoystickTests(new UiFixture(1280, 720));
        small.fixture.Press(400f, 300f);
        // 50 canvas units at a scale of 2/3.
        small.fixture.Pointer(new Vector2(400f + 50f * 2f / 3f, 300f), down: true);
        // The drag is about 33 pixels, which is 50 canvas units again; measuring in raw pixels
        // would give 0.33.
        Assert.Equal(0.5f, small.stick.Direction.X, 3);
    }

    [Fact]
    public void ReleaseAndClearGiveZeroAndRecentreTheHandle()
    {
        fixture.Press(800f, 500f);
        Drag(80f, 0f);
        fixture.Release(880f, 500f);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, handle.AnchoredPosition);

        fixture.Press(800f, 500f);
        Drag(80f, 0f);
        // Clear zeroes the output but keeps both the hold and the press point, so a drag 80 down
        // from the same centre reads -0.8.
        stick.Clear();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, handle.AnchoredPosition);
        // Still held: the next move steers again.
        Drag(0f, 80f);
        Assert.Equal(-0.8f, stick.Direction.Y, 4);
    }

    /// <summary>
    /// Two keys at right angles give 0.7071 on each axis, so a diagonal is no faster than a
    /// straight line. Opposite keys cancel to zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.D, Key.W }, 0.7071f, 0.7071f)]
    [InlineData(new[] { Key.Left, Key.S }, -0.7071f, -0.7071f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void KeysGiveANormalisedEightWayDirection(Key[] keys, float x, float y)
    {
        foreach (var key in keys)
        {
            fixture.World.Input.SetKey(key, true);
        }
        // The pointer is up, so this update reads the keys without starting a press.
        fixture.Pointer(new Vector2(10f, 10f), down: false);

        Assert.Equal(x, stick.Direction.X, 4);
        Assert.Equal(y, stick.Direction.Y, 4);
    }

    /// <summary>
    /// Sources drop out one at a time: the held pointer, then W, then the pad. A pad lean of 0.05
    /// is within the dead zone of 0.1 and gives zero.
    /// </summary>
    [Fact]
    public void PointerWinsOverKeysWhileHeldAndKeysWinOverTheGamepad()
    {
        fixture.World.Input.SetKey(Key.W, true);
        fixture.World.Input.SetGamepad(true, new Vector2(1f, 0f));
        fixture.Press(800f, 500f);
        Drag(-50f, 0f);
        Assert.Equal(new Vector2(-0.5f, 0f), stick.Direction);

        fixture.Release(750f, 500f);
        Assert.Equal(new Vector2(0f, 1f), stick.Direction);

        fixture.World.Input.SetKey(Key.W, false);
        fixture.Pointer(new Vector2(750f, 500f), down: false);
        Assert.Equal(new Vector2(1f, 0f), stick.Direction);

        fixture.World.Input.SetGamepad(true, new Vector2(0.05f, 0f));
        fixture.Pointer(new Vector2(750f, 500f), down: false);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void ButtonOnTopOfTheAreaWins()
    {
        // Covers the press point and is added after the area, so it lies on top. The drag to 880
        // stays inside its 700 to 900 span, and the release still counts as a click.
        var button = UiFixture.AddButton(canvas.GameObject, "portal", 700f, 400f, 200f, 200f);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        fixture.Press(800f, 500f);
        Drag(80f, 0f);

        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        fixture.Release(800f, 500f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ExtensionCanIgnorePressesAndHearReleases()
    {
        var gated = new GatedJoystick();
        var test = new FloatingJoystickTests(new UiFixture(), gated);
        var downs = 0;
        gated.PointerDown += _ => downs++;

        test.fixture.Press(800f, 500f);
        test.Drag(80f, 0f);
        // The override did not call the base method, which is what raises PointerDown and starts
        // steering.
        Assert.Equal((0, Vector2.Zero), (downs, gated.Direction));
        // Ignored by the stick, but still not the world's.
        Assert.True(test.fixture.World.Input.PointerConsumed);
        test.fixture.Release(880f, 500f);

        gated.CanWork = true;
        test.fixture.Press(800f, 500f);
        test.Drag(80f, 0f);
        test.fixture.Release(880f, 500f);
        Assert.Equal((1, 1), (downs, gated.Releases));
    }

    [Fact]
    public void DeactivatingTheStickMidDragLetsGo()
    {
        fixture.Press(800f, 500f);
        Drag(80f, 0f);
        stick.GameObject.SetActive(false);
        // The pointer is still down when the stick returns, but the old hold must not resume
        // without a new press.
        stick.GameObject.SetActive(true);
        Drag(90f, 0f);

        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void StickOnADisabledCanvasStopsSteering()
    {
        fixture.Press(800f, 500f);
        Drag(80f, 0f);
        canvas.Enabled = false;
        Drag(90f, 0f);
        Assert.Equal((false, Vector2.Zero), (stick.IsHeld, stick.Direction));

        // A disabled canvas shuts out keys too, not just the pointer. W stays down throughout, so
        // it steers again at the first update after enabling.
        fixture.World.Input.SetKey(Key.W, true);
        fixture.Release(890f, 500f);
        Assert.Equal(Vector2.Zero, stick.Direction);

        canvas.Enabled = true;
        fixture.Pointer(new Vector2(890f, 500f), down: false);
        Assert.Equal(new Vector2(0f, 1f), stick.Direction);
    }

    private sealed class GatedJoystick : FloatingJoystick
    {
        public bool CanWork { get; set; }

        public int Releases { get; private set; }

        /// <summary>
        /// Skipping the base call is how a subclass refuses a press: no hold begins, so later drags
        /// do nothing.
        /// </summary>
        protected override void OnPointerDown(Vector2 screenPoint)
        {
            if (CanWork)
            {
                base.OnPointerDown(screenPoint);
            }
        }

        protected override void OnPointerUp(Vector2 screenPoint)
        {
            if (CanWork)
            {
                // Counted only while CanWork is set, so the release of the ignored press is not
                // included.
                Releases++;
                base.OnPointerUp(screenPoint);
            }
        }
    }
}
