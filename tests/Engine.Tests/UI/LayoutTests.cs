/*
 * Checks how the UI layout turns anchors, pivots, sizes and scales into rectangles, for canvases
 * fitted to the window and for canvases placed in the world. A test builds a small tree on a fresh
 * UiFixture, runs Ui.Layout or fixture.Draw, and compares ScreenRect (window pixels), LocalRect
 * (canvas units) or the drawn rect with figures worked out by hand. Properties have to be set
 * before that run, since the rects read afterwards are its results. Y grows downwards in both
 * kinds of rect.
 */
using System.Numerics;
using Delvehold.Engine.UI;

namespace Delvehold.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Decimal places, so a figure written as 133.33 matches a computed 133.3333.
    /// </summary>
    private const int Precision = 2;

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, Precision);
        Assert.Equal(expected.Y, actual.Y, Precision);
        Assert.Equal(expected.Width, actual.Width, Precision);
        Assert.Equal(expected.Height, actual.Height, Precision);
    }

    /// <summary>
    /// The width and height ratios to 1920 × 1080 are blended as powers, not averaged: at 3840 ×
    /// 1080 they are 2 and 1, so a match of 0.5 gives 2^0.5 × 1^0.5 = 1.4142 rather than 1.5. At
    /// 1280 × 720 both are 0.6667 and the match makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 0.6667f)]
    [InlineData(1280, 720, 0f, 0.6667f)]
    // Twice as wide as the reference at its height: the factor sits between matching width (2) and height (1).
    [InlineData(3840, 1080, 0f, 2f)]
    [InlineData(3840, 1080, 1f, 1f)]
    [InlineData(3840, 1080, 0.5f, 1.4142f)]
    public void ScreenScaleBlendsWidthAndHeightMatch(int width, int height, float match, float expected)
    {
        var fixture = new UiFixture(width, height);
        var canvas = fixture.CreateCanvas();
        canvas.MatchWidthOrHeight = match;
        fixture.Ui.Layout();
        Assert.Equal(expected, canvas.ScaleFactor, 3);
    }

    /// <summary>
    /// With FitReference the smaller ratio wins: at 1024 × 768 the width gives 0.5333 and the
    /// height 0.7111, and the larger one would push the reference's sides out of the window.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1024, 768, 0.5333f)] // narrower than the reference: the width decides
    [InlineData(1280, 800, 0.6667f)]
    [InlineData(2560, 1080, 1f)] // wider: the height decides
    public void AFittingCanvasKeepsTheWholeReferenceRectInAnyWindowShape(int width, int height, float expected)
    {
        var fixture = new UiFixture(width, height);
        var canvas = fixture.CreateCanvas();
        canvas.FitReference = true;
        fixture.Ui.Layout();
        Assert.Equal(expected, canvas.ScaleFactor, 3);
        // The slack of 0.01 pixel absorbs float rounding on the axis that the reference fills
        // exactly.
        Assert.True(1920f * canvas.ScaleFactor <= width + 0.01f && 1080f * canvas.ScaleFactor <= height + 0.01f);
    }

    [Theory]
    [InlineData(1920, 1080, 1700f, 960f, 200f, 100f)]
    [InlineData(1280, 720, 1133.33f, 640f, 133.33f, 66.67f)]
    [InlineData(3840, 1080, 3528.87f, 910.29f, 282.84f, 141.42f)]
    public void CornerAnchoredRectKeepsItsMarginAtAnyWindowSize(int width, int height, float x, float y, float w, float h)
    {
        var fixture = new UiFixture(width, height);
        var canvas = fixture.CreateCanvas();
        var rect = canvas.GameObject.CreateChild("corner").AddComponent<UiRect>();
        // Vector2.One puts both anchor and pivot at the bottom-right corner, so -20 is a margin
        // measured inwards. At 3840 × 1080 the scale is 1.4142, which makes the width 282.84 and
        // the margin 28.28, and x = 3840 - 28.28 - 282.84, about 3528.87.
        rect.Place(Vector2.One, new Vector2(200f, 100f), new Vector2(-20f, -20f));

        fixture.Ui.Layout();

        AssertRect(new Rect(x, y, w, h), rect.ScreenRect);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void StretchedParentAndPivotedChildFollowTheWindow(int width, int height)
    {
        var fixture = new UiFixture(width, height);
        var canvas = fixture.CreateCanvas();
        var panel = canvas.GameObject.CreateChild("panel").AddComponent<UiRect>();
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        // With the anchors on opposite corners the delta is added to the parent's size: 1920 - 40
        // = 1880 and 1080 - 40 = 1040. The pivot stays at its default middle, which splits the 40
        // into 20 per side.
        panel.SizeDelta = new Vector2(-40f, -40f);
        var child = panel.GameObject.CreateChild("child").AddComponent<UiRect>();
        // Anchored to the panel's top edge, centred horizontally, hanging down from its pivot.
        child.AnchorMin = new Vector2(0.5f, 0f);
        child.AnchorMax = new Vector2(0.5f, 0f);
        child.Pivot = new Vector2(0.5f, 0f);
        child.SizeDelta = new Vector2(300f, 50f);
        child.AnchoredPosition = new Vector2(0f, 10f);

        fixture.Ui.Layout();

        // Both windows have the reference's 16:9 shape, so the width alone gives the scale.
        var s = width / 1920f;
        AssertRect(new Rect(20f, 20f, 1880f, 1040f), panel.LocalRect);
        AssertRect(new Rect(20f * s, 20f * s, 1880f * s, 1040f * s), panel.ScreenRect);
        // LocalRect counts from the canvas's corner, not the parent's: the panel's top centre is
        // at x = 20 + 940 = 960, half the child's width brings that to 810, and y = 20 + 10 = 30.
        AssertRect(new Rect(810f, 30f, 300f, 50f), child.LocalRect);
        AssertRect(new Rect(810f * s, 30f * s, 300f * s, 50f * s), child.ScreenRect);
    }

    [Fact]
    public void LocalScaleGrowsARectAndItsChildrenAroundItsPivot()
    {
        var fixture = new UiFixture();
        var canvas = fixture.CreateCanvas();
        var counter = UiFixture.AddRect(canvas.GameObject, "counter", 200f, 150f, 200f, 100f);
        // The anchored position stays as it was, so (200, 150) now marks the centre instead of the
        // top-left corner.
        counter.Pivot = new Vector2(0.5f, 0.5f);
        var label = counter.GameObject.CreateChild("label").AddComponent<UiRect>();
        label.Stretch();
        var icon = UiFixture.AddRect(counter.GameObject, "icon", 0f, 0f, 50f, 50f);

        counter.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        fixture.Ui.Layout();

        // Pivot at the centre (200, 150): unscaled the rect spans (100, 100) to (300, 200).
        AssertRect(new Rect(80f, 90f, 240f, 120f), counter.ScreenRect);
        AssertRect(counter.ScreenRect, label.ScreenRect);
        // The icon's corner moves about the counter's pivot, not its own: 200 + (100 - 200) × 1.2
        // = 80, and its 50 units become 60.
        AssertRect(new Rect(80f, 90f, 60f, 60f), icon.ScreenRect);
        // The layout units do not change with the scale; only the window rect does.
        AssertRect(new Rect(100f, 100f, 200f, 100f), counter.LocalRect);
    }

    [Fact]
    public void ObjectWithoutRectFillsItsParent()
    {
        var fixture = new UiFixture();
        var canvas = fixture.CreateCanvas();
        var box = UiFixture.AddRect(canvas.GameObject, "box", 10f, 20f, 300f, 200f);
        var holder = box.GameObject.CreateChild("holder");
        // The holder is given no UiRect, so the image has to come out with the box's rect.
        var image = holder.AddComponent<Image>();

        fixture.Ui.Layout();

        AssertRect(box.ScreenRect, image.ScreenRect);
    }

    [Fact]
    public void WorldCanvasSitsOnItsProjectedPivotAtItsProjectedScale()
    {
        var fixture = new UiFixture();
        // Plain arithmetic in place of a camera: the bar at (1, 2) lands on window point (500,
        // 100), and a negative z is reported as not visible.
        fixture.Ui.WorldToScreen = p => new ScreenProjection(new Vector2(400f + p.X * 100f, 300f - p.Y * 100f), p.Z >= 0f, 100f);
        var bar = fixture.Test.Create("bar");
        bar.Transform.Position = new Vector3(1f, 2f, 5f);
        bar.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        bar.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var root = bar.AddComponent<UiRect>();
        root.SizeDelta = new Vector2(200f, 40f);
        // A pivot of 1 is the bottom edge, so the bar stands above its projected point: its top is
        // 100 - 40 = 60 and its left 500 - 100 = 400.
        root.Pivot = new Vector2(0.5f, 1f);
        var fill = bar.CreateChild("fill").AddComponent<UiRect>();
        fill.Stretch();
        var image = fill.GameObject.AddComponent<Image>();

        var list = fixture.Draw();

        // 100 pixels per world unit × 0.01 world units per canvas unit: one canvas unit is one pixel.
        Assert.Equal(1, list.Count);
        AssertRect(new Rect(400f, 60f, 200f, 40f), list[0].Rect);
        AssertRect(list[0].Rect, image.ScreenRect);

        bar.Transform.Position = new Vector3(1f, 2f, -5f);
        Assert.Equal(0, fixture.Draw().Count);
    }

    /// <summary>A 200 × 40 world canvas (pivot in its middle) whose anchor projects to a chosen window point, at 1 pixel per canvas unit.</summary>
    private static (UiFixture Fixture, Canvas Canvas, Image Image) Sign(Vector2 at)
    {
        var fixture = new UiFixture(1024, 768);
        // The world position is ignored, so the sign needs none; the given point is where its
        // pivot lands.
        fixture.Ui.WorldToScreen = _ => new ScreenProjection(at, true, 100f);
        var sign = fixture.Test.Create("sign");
        sign.Transform.LocalScale = new Vector3(0.01f);
        var canvas = sign.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        sign.AddComponent<UiRect>().SizeDelta = new Vector2(200f, 40f);
        // Without a rect of its own the back fills the sign, so its ScreenRect tells where the
        // sign ended up.
        var image = sign.CreateChild("back").AddComponent<Image>();
        return (fixture, canvas, image);
    }

    /// <summary>
    /// The sign reaches 100 pixels sideways from its anchor. At x = 1000 it would span 900 to 1100
    /// and moves back to 1024 - 200 = 824; at -50 it still shows 50 pixels and is pulled to 0; at
    /// -120 it ends at -20, shows nothing and stays.
    /// </summary>
    [Theory]
    [InlineData(30f, 300f, 0f, 280f)] // cut at the left edge: slid right
    [InlineData(1000f, 10f, 824f, 0f)] // cut at the right and the top
    [InlineData(500f, 300f, 400f, 280f)] // whole already: left alone
    [InlineData(-50f, 300f, 0f, 280f)] // anchor off screen, half the sign on it: slid in whole
    [InlineData(-120f, 300f, -220f, 280f)] // wholly off screen: left where it is
    public void ASignKeptInsideTheScreenSlidesInFromTheEdgesWhileSomeOfItIsOnScreen(float x, float y, float left, float top)
    {
        var (fixture, canvas, image) = Sign(new Vector2(x, y));
        canvas.KeepInsideScreen = true;
        fixture.Draw();
        AssertRect(new Rect(left, top, 200f, 40f), image.ScreenRect);
    }

    /// <summary>
    /// KeepInsideTop is a share of the window's height: 0.25 × 768 = 192. At y = 100 the sign spans
    /// 80 to 120, wholly inside the reserved band, and still moves, so being on screen is judged by
    /// the window and not by the space below the band.
    /// </summary>
    [Theory]
    [InlineData(500f, 10f, 400f, 192f)] // under the reserved top: slid down below it
    [InlineData(30f, 100f, 0f, 192f)] // cut at the left and under the top: slid in both ways
    [InlineData(500f, 400f, 400f, 380f)] // below it already: left alone
    public void ASignKeptInsideTheScreenStaysBelowTheReservedTop(float x, float y, float left, float top)
    {
        var (fixture, canvas, image) = Sign(new Vector2(x, y));
        canvas.KeepInsideScreen = true;
        fixture.Ui.KeepInsideTop = 0.25f;
        fixture.Draw();
        AssertRect(new Rect(left, top, 200f, 40f), image.ScreenRect);
    }

    [Fact]
    public void AWorldCanvasWithAMinimumScaleNeverDrawsSmallerThanIt()
    {
        var (fixture, canvas, image) = Sign(new Vector2(500f, 300f));
        // The projected scale is 1, so the minimum takes over and the sign grows about its pivot:
        // 500 - 150 = 350 and 300 - 30 = 270.
        canvas.MinimumScale = 1.5f;
        fixture.Draw();
        AssertRect(new Rect(350f, 270f, 300f, 60f), image.ScreenRect);

        // A minimum below the projected scale changes nothing; it is a floor, not a fixed scale.
        canvas.MinimumScale = 0.5f;
        fixture.Draw();
        AssertRect(new Rect(400f, 280f, 200f, 40f), image.ScreenRect);
    }

    [Fact]
    public void CameraProjectionPlacesABarOverItsUnitAndShrinksItWithDistance()
    {
        var fixture = new UiFixture(1920, 1080);
        var eye = fixture.Test.Create("camera");
        var camera = eye.AddComponent<Delvehold.Engine.Rendering.Camera>();
        camera.FieldOfView = 90f;
        // Set once and used by all three draws, so moving the bar is enough to change its
        // projection.
        fixture.Ui.ProjectThrough(camera);
        var bar = fixture.Test.Create("bar");
        bar.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        bar.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        bar.AddComponent<UiRect>().SizeDelta = new Vector2(100f, 10f);
        bar.AddComponent<Image>();

        bar.Transform.Position = new Vector3(0f, 0f, 5f);
        var near = fixture.Draw()[0].Rect;
        bar.Transform.Position = new Vector3(0f, 0f, 10f);
        var far = fixture.Draw()[0].Rect;

        // At depth 5 with a 90° view the window's 1080 pixels span 10 world units: one unit is 108 pixels.
        AssertRect(new Rect(960f - 54f, 540f - 5.4f, 108f, 10.8f), near);
        // Twice the depth halves the pixels per world unit, from 108 to 54, while the centre stays
        // put.
        Assert.Equal(near.Width / 2f, far.Width, 3);
        Assert.Equal(new Vector2(960f, 540f), far.Center);

        bar.Transform.Position = new Vector3(0f, 0f, -5f);
        Assert.Equal(0, fixture.Draw().Count);
    }
}
