/*
 * Checks that the wheel and dragging move a ScrollRect's content within its bounds, and that
 * presses follow the moved rows. The constructor puts 1000 units of content, ten rows, in a
 * viewport 300 high at (100, 100), so the content's y runs from 0 down to 300 - 1000 = -700.
 */
using System.Numerics;
using Delvehold.Engine.UI;

namespace Delvehold.Engine.Tests.UI;

public class ScrollRectTests
{
    private readonly UiFixture fixture = new();
    private readonly ScrollRect scroll;
    private readonly UiRect content;
    private readonly List<int> clicked = new();

    public ScrollRectTests()
    {
        var canvas = fixture.CreateCanvas();
        var viewport = UiFixture.AddRect(canvas.GameObject, "viewport", 100f, 100f, 400f, 300f);
        viewport.GameObject.AddComponent<RectClip>();
        scroll = viewport.GameObject.AddComponent<ScrollRect>();
        content = UiFixture.AddRect(viewport.GameObject, "content", 0f, 0f, 400f, 1000f);
        scroll.Content = content;
        for (var i = 0; i < 10; i++)
        {
            var row = UiFixture.AddButton(content.GameObject, "row", 0f, i * 100f, 300f, 90f);
            // A copy per pass, because the lambdas would otherwise share i and all report 10.
            var index = i;
            row.OnClick.AddListener(() => clicked.Add(index));
        }
    }

    private void Wheel(float notches)
    {
        fixture.World.Input.BeginFrame();
        fixture.World.Input.AddScroll(notches);
        fixture.World.Input.SetPointer(new Vector2(200f, 200f), false);
        fixture.Test.Step();
    }

    /// <summary>
    /// One notch moves 60 units: -2 gives -120, while 3 and -50 would give 180 and -3000 and are
    /// clamped.
    /// </summary>
    [Theory]
    [InlineData(-2f, -120f)]
    // Cannot scroll above the first row, nor past the last.
    [InlineData(3f, 0f)]
    [InlineData(-50f, -700f)]
    public void WheelMovesTheContentWithinItsBounds(float notches, float expectedY)
    {
        fixture.Ui.Layout();
        Wheel(notches);
        Assert.Equal(new Vector2(0f, expectedY), content.AnchoredPosition);
    }

    [Fact]
    public void DraggingTheBackgroundScrollsAndRowsBelowBecomePressable()
    {
        // Row 4 lies below the viewport: clipped away, it takes no press.
        fixture.Click(150f, 550f);
        Assert.Empty(clicked);

        // The gap to the right of the rows is the scroll's own background.
        fixture.Press(450f, 380f);
        // The pointer leaves the viewport, whose top is at 100, and the drag still counts in full:
        // 80 - 380 = -300.
        fixture.Pointer(new Vector2(450f, 80f), down: true);
        fixture.Release(450f, 80f);
        Assert.Equal(new Vector2(0f, -300f), content.AnchoredPosition);

        // Content y is 350 - 100 + 300 = 550, inside row 5 (500 to 590).
        fixture.Click(150f, 350f);
        Assert.Equal(new[] { 5 }, clicked);
    }
}
