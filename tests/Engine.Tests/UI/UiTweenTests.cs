/*
 * Checks that tweens started on images, text, sliders, rects and canvas groups change the widget's
 * own values as the world steps. The constructor gives every test a fresh canvas and makes easing
 * linear, so a value in mid-flight is a plain fraction of its way. A test starts its tweens, lets
 * Step advance time in sixteenths of a second, then compares what the widgets hold.
 */
using System.Numerics;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Tweening;
using Delvehold.Engine.UI;

namespace Delvehold.Engine.Tests.UI;

public class UiTweenTests
{
    // 1/16 s frames add up exactly, so "half a second" is exactly eight frames.
    private const float Frame = 1f / 16f;

    private readonly UiFixture fixture = new();
    private readonly Canvas canvas;

    public UiTweenTests()
    {
        canvas = fixture.CreateCanvas();
        fixture.World.GetSystem<TweenSystem>().DefaultEase = Ease.Linear;
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            fixture.World.Step(Frame);
        }
    }

    [Fact]
    public void FillAndAlphaTweensReachTheirEndsAndPassTheMiddle()
    {
        var bar = UiFixture.AddImage(canvas.GameObject, "bar", 0f, 0f, 100f, 10f);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var label = UiFixture.AddRect(canvas.GameObject, "label", 0f, 0f, 100f, 10f).GameObject.AddComponent<Text>();
        label.Color = new Color(1f, 0f, 0f, 0f);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();

        // All four last one second, so eight frames stop halfway. The group's alpha is 0.75 there
        // because it sets out from 1 toward 0.5.
        bar.TweenFill(1f, 1f);
        bar.TweenAlpha(0f, 1f);
        label.TweenColor(new Color(0f, 0f, 1f, 1f), 1f);
        group.TweenAlpha(0.5f, 1f);
        Step(8);

        Assert.Equal(0.5f, bar.FillAmount, 4);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), bar.Color);
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), label.Color);
        Assert.Equal(0.75f, group.Alpha, 4);

        Step(8);
        // Compared without a tolerance: the last frame must land on the end value itself, not near
        // it.
        Assert.Equal((1f, 0f, 0.5f), (bar.FillAmount, bar.Color.A, group.Alpha));
        Assert.Equal(new Color(0f, 0f, 1f, 1f), label.Color);
    }

    [Fact]
    public void SliderValueTweenReportsEachStepAndEndsExactly()
    {
        var slider = canvas.GameObject.AddComponent<Slider>();
        var reported = new List<float>();
        slider.OnValueChanged.AddListener(reported.Add);
        var done = false;

        // A quarter of a second is four frames, so the value climbs by 0.25 per frame from 0.
        slider.TweenValue(1f, 0.25f).OnComplete(() => done = true);
        Step(4);

        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, reported);
        Assert.True(done);
    }

    [Fact]
    public void RectTweensMoveAndResize()
    {
        var rect = UiFixture.AddRect(canvas.GameObject, "splash", 0f, 0f, 100f, 20f);
        rect.TweenAnchoredPosition(new Vector2(0f, -100f), 0.5f);
        rect.TweenSizeDelta(new Vector2(200f, 40f), 0.5f);
        Step(8);
        Assert.Equal(new Vector2(0f, -100f), rect.AnchoredPosition);
        Assert.Equal(new Vector2(200f, 40f), rect.SizeDelta);
    }

    [Fact]
    public void KillingByComponentStopsOnlyItsTweens()
    {
        var slider = canvas.GameObject.AddComponent<Slider>();
        var image = UiFixture.AddImage(canvas.GameObject, "icon", 0f, 0f, 10f, 10f);
        image.FillAmount = 0f;
        slider.TweenValue(1f, 1f);
        image.TweenFill(1f, 1f);
        Step(4);

        Assert.Equal(1, slider.KillTweens());
        // With the four frames before, this completes the image's sixteen, while the slider stays
        // at the 0.25 it had when killed.
        Step(12);

        Assert.Equal(0.25f, slider.Value, 4);
        Assert.Equal(1f, image.FillAmount);
    }

    [Fact]
    public void TweenOfADestroyedWidgetEndsSilently()
    {
        var bar = UiFixture.AddImage(canvas.GameObject, "bar", 0f, 0f, 10f, 10f);
        var completed = false;
        bar.TweenFill(0f, 1f).OnComplete(() => completed = true);
        Step(2);
        fixture.World.Destroy(bar.GameObject);
        // Twenty frames outlast the fourteen the tween had left, so a surviving one would have
        // called its completion by now.
        Step(20);

        Assert.False(completed);
        Assert.Equal(0, fixture.World.GetSystem<TweenSystem>().ActiveCount);
    }
}
