/*
 * Checks the draw list the UI builds from its canvases: which commands it holds, in what order,
 * and with which colours, rectangles and texture parts. Tests put images and texts under a canvas,
 * call Draw on the fixture and read the commands by index, so the order in which elements are
 * added decides the indices. Fill settings travel in the command and are turned into a part of the
 * rectangle or a sweep by UiFill. Sizes are given in canvas units and come out in pixels of the
 * window.
 */
using System.Numerics;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.UI;

namespace Delvehold.Engine.Tests.UI;

public class DrawListTests
{
    private readonly UiFixture fixture = new();

    [Fact]
    public void CommandsComeBackToFront()
    {
        // Made before the back canvas, so its coming last must be due to the sort order and not to
        // creation order.
        var front = fixture.CreateCanvas("front", sortOrder: 5);
        UiFixture.AddImage(front.GameObject, "front", 0f, 0f, 10f, 10f).Color = Color.Red;
        var back = fixture.CreateCanvas("back");
        var parent = UiFixture.AddImage(back.GameObject, "parent", 0f, 0f, 10f, 10f);
        parent.Color = Color.Green;
        // Under the first image and so drawn right after it, before the sibling: a parent, then
        // its children, then the next element.
        UiFixture.AddImage(parent.GameObject, "child", 0f, 0f, 10f, 10f).Color = Color.Blue;
        UiFixture.AddImage(back.GameObject, "sibling", 0f, 0f, 10f, 10f).Color = Color.Yellow;
        // Stands in for a camera. The last value shrinks with distance, 50 at z 2 and 5 at z 20,
        // and the nearer bar is created first so that creation order would give the wrong result.
        fixture.Ui.WorldToScreen = p => new ScreenProjection(Vector2.Zero, true, 100f / p.Z);
        WorldBar(new Vector3(0f, 0f, 2f), Color.White);
        WorldBar(new Vector3(0f, 0f, 20f), Color.Black);

        var list = fixture.Draw();

        var colors = new List<Color>();
        foreach (var command in list.Commands)
        {
            colors.Add(command.Color);
        }
        // The far world bar, the near one, then the screen canvases by sort order, each in hierarchy order.
        Assert.Equal(new[] { Color.Black, Color.White, Color.Green, Color.Blue, Color.Yellow, Color.Red }, colors);
    }

    /// <summary>
    /// Puts canvas, rectangle and image on one object. The rectangle needs a real size, since an
    /// image without area is left out of the list.
    /// </summary>
    private void WorldBar(Vector3 position, Color color)
    {
        var obj = fixture.Test.Create("bar");
        obj.Transform.Position = position;
        obj.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        obj.AddComponent<UiRect>().SizeDelta = new Vector2(100f, 10f);
        var image = obj.AddComponent<Image>();
        image.Color = color;
    }

    [Fact]
    public void GroupAlphasMultiplyIntoColourAndTextEffect()
    {
        var canvas = fixture.CreateCanvas();
        // Canvas and panel each halve the alpha, giving 0.25 for what lies inside both.
        canvas.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = UiFixture.AddRect(canvas.GameObject, "panel", 0f, 0f, 500f, 500f);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = UiFixture.AddImage(panel.GameObject, "image", 0f, 0f, 100f, 100f);
        image.Color = new Color(1f, 0.5f, 0.25f, 0.8f);
        var label = UiFixture.AddRect(panel.GameObject, "label", 0f, 0f, 100f, 100f).GameObject.AddComponent<Text>();
        // The label needs some text, as an empty one sends no command and list[1] would not exist.
        label.Value = "3";
        label.Effect = TextEffect.Outline;
        label.EffectColor = Color.Black;

        var list = fixture.Draw();

        // Alpha is 0.8 × 0.25 = 0.2; red, green and blue pass through unchanged.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.2f), list[0].Color);
        Assert.Equal(0.25f, list[1].Color.A, 5);
        Assert.Equal(0.25f, list[1].EffectColor.A, 5);
    }

    [Fact]
    public void ALabelFadedByItsOwnColourFadesItsOutlineWithIt()
    {
        var canvas = fixture.CreateCanvas();
        var label = UiFixture.AddRect(canvas.GameObject, "label", 0f, 0f, 100f, 100f).GameObject.AddComponent<Text>();
        label.Value = "new level";
        label.Effect = TextEffect.Outline;
        label.EffectColor = new Color(0f, 0f, 0f, 0.8f);
        label.Color = new Color(1f, 0.8f, 0.2f, 0.5f);

        var command = fixture.Draw()[0];

        Assert.Equal(0.5f, command.Color.A, 5);
        // The outline's own 0.8 times the label's 0.5. Without the product a fading label would
        // leave its outline behind.
        Assert.Equal(0.4f, command.EffectColor.A, 5);
    }

    /// <summary>
    /// Four separate reasons to send nothing: a clear colour, a fill of zero, a height of zero and
    /// a text without a value. The count of 0 requires all four to hold.
    /// </summary>
    [Fact]
    public void FullyTransparentOrEmptyThingsAreNotSent()
    {
        var canvas = fixture.CreateCanvas();
        UiFixture.AddImage(canvas.GameObject, "clear", 0f, 0f, 100f, 100f).Color = Color.Clear;
        var empty = UiFixture.AddImage(canvas.GameObject, "empty", 0f, 0f, 100f, 100f);
        empty.FillMethod = FillMethod.Horizontal;
        empty.FillAmount = 0f;
        UiFixture.AddImage(canvas.GameObject, "flat", 0f, 0f, 100f, 0f);
        UiFixture.AddRect(canvas.GameObject, "blank", 0f, 0f, 100f, 100f).GameObject.AddComponent<Text>();

        Assert.Equal(0, fixture.Draw().Count);
    }

    /// <summary>
    /// The image spans x 100 to 300 and y 200 to 300. A quarter from the right starts at 100 + 150
    /// = 250 and shows u from 0.75. A quarter from the bottom starts at y 275 but at v 0, because
    /// screen y grows down while v grows up. With no fill method the amount is ignored and the
    /// whole image is shown.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 100f, 200f, 50f, 100f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 250f, 200f, 50f, 100f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.25f, 100f, 275f, 200f, 25f, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.25f, 100f, 200f, 200f, 25f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(FillMethod.None, FillOrigin.Right, 0.25f, 100f, 200f, 200f, 100f, 0f, 0f, 1f, 1f)]
    public void FillShowsThePartOfRectAndPictureThatTheAmountSays(FillMethod method, FillOrigin origin, float amount,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var canvas = fixture.CreateCanvas();
        var image = UiFixture.AddImage(canvas.GameObject, "bar", 100f, 200f, 200f, 100f);
        image.Sprite = new Sprite(new Texture(4, 4));
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        var list = fixture.Draw();
        UiFill.LinearPart(list[0], out var rect, out var uv);

        Assert.Equal(method, list[0].FillMethod);
        // An unfilled image reports a full amount, whatever FillAmount was set to.
        Assert.Equal(method == FillMethod.None ? 1f : amount, list[0].FillAmount);
        Assert.Equal(new Rect(x, y, w, h), rect);
        Assert.Equal(new Rect(u, v, uw, vh), uv);
    }

    /// <summary>
    /// Angles start at the right and grow clockwise on screen, so the bottom is 90 and the top 270.
    /// The sweep is the amount times 360, negative when counterclockwise: half from the bottom
    /// gives -180.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, 270f, 90f)]
    [InlineData(FillOrigin.Bottom, false, 0.5f, 90f, -180f)]
    [InlineData(FillOrigin.Right, true, 1f, 0f, 360f)]
    public void RadialFillSweepsFromItsOrigin(FillOrigin origin, bool clockwise, float amount, float start, float sweep)
    {
        var canvas = fixture.CreateCanvas();
        var ring = UiFixture.AddImage(canvas.GameObject, "ring", 0f, 0f, 100f, 100f);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = origin;
        ring.FillClockwise = clockwise;
        ring.FillAmount = amount;

        UiFill.RadialSweep(fixture.Draw()[0], out var startDegrees, out var sweepDegrees);

        Assert.Equal((start, sweep), (startDegrees, sweepDegrees));
    }

    /// <summary>
    /// The setter clamps, so reading the property back gives the bounded value and not the one
    /// assigned.
    /// </summary>
    [Fact]
    public void FillAmountIsKeptBetweenZeroAndOne()
    {
        var image = fixture.CreateCanvas().GameObject.AddComponent<Image>();
        image.FillAmount = 1.5f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -0.5f;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void TextAndRoundedSpriteScaleWithTheWindow()
    {
        // This window scales canvas units by 2/3: radius 12 becomes 8, font size 48 becomes 32 and
        // the label's width 300 becomes 200.
        var small = new UiFixture(1280, 720);
        var canvas = small.CreateCanvas();
        var texture = new Texture(8, 8, name: "icons");
        var icon = UiFixture.AddImage(canvas.GameObject, "icon", 0f, 0f, 90f, 90f);
        // The texture part is given in fractions of the texture, so it must reach the command
        // unscaled.
        icon.Sprite = new Sprite(texture, new Rect(0.5f, 0f, 0.5f, 0.5f));
        icon.CornerRadius = 12f;
        var label = UiFixture.AddRect(canvas.GameObject, "label", 0f, 0f, 300f, 60f).GameObject.AddComponent<Text>();
        // Concatenated at run time, so this is not an interned literal; the Assert.Same below then
        // holds only if the very same string instance is passed on.
        var value = string.Concat("lvl:", " 3");
        label.Value = value;
        label.FontSize = 48f;
        label.HorizontalAlignment = HorizontalAlignment.Right;
        label.VerticalAlignment = VerticalAlignment.Bottom;
        label.Wrap = false;

        var list = small.Draw();

        Assert.Same(texture, list[0].Texture);
        Assert.Equal(new Rect(0.5f, 0f, 0.5f, 0.5f), list[0].Uv);
        Assert.Equal(8f, list[0].CornerRadius, 3);
        Assert.Equal(UiDrawKind.Text, list[1].Kind);
        Assert.Same(value, list[1].Text);
        Assert.Equal(32f, list[1].FontSize, 3);
        Assert.Equal((HorizontalAlignment.Right, VerticalAlignment.Bottom, false),
            (list[1].HorizontalAlignment, list[1].VerticalAlignment, list[1].Wrap));
        Assert.Equal(200f, list[1].Rect.Width, 3);
    }

    [Fact]
    public void ReusedListHoldsOnlyTheLatestFrame()
    {
        var canvas = fixture.CreateCanvas();
        for (var i = 0; i < 100; i++)
        {
            UiFixture.AddImage(canvas.GameObject, "cell", i, 0f, 1f, 1f);
        }
        // One list is filled twice, so the second build has to drop the hundred commands of the
        // first.
        var list = new UiDrawList();
        fixture.Ui.BuildDrawList(list);
        Assert.Equal(100, list.Count);

        canvas.GameObject.SetActive(false);
        fixture.Ui.BuildDrawList(list);
        Assert.Equal(0, list.Count);
        // Index 0 was valid one build earlier; it must now throw instead of handing back an old
        // command.
        Assert.Throws<ArgumentOutOfRangeException>(() => list[0]);
    }

    [Fact]
    public void HeadlessMeasurerGivesFixedSizesPerCharacterAndLine()
    {
        var label = fixture.CreateCanvas().GameObject.AddComponent<Text>();
        label.FontSize = 20f;
        label.Value = "coins\n12";
        // The longest line counts: five characters at half the font size make 50, and two lines at
        // 1.2 times the font size make 48.
        Assert.Equal(new Vector2(50f, 48f), label.PreferredSize);
    }
}
