/*
 * Checks the bar over a unit in a small bench world: how it follows health, when it hides and how
 * its splash plays. Each test builds the bar from its template, starts the bench, calls Init with
 * the full value and level, and then steps time to watch the delayed changes.
 */
using System.Numerics;
using CodeBase.Content;
using CodeBase.Content.Templates;
using Delvehold.Game.Tests.Base;

namespace Delvehold.Game.Tests.Ui;

public class StatusBarTests
{
    [Fact]
    public void AnEmptyBarShowsAndAFullBarGoesAwayOneSecondAfterItFills()
    {
        using var bench = new WorldBench();
        var unit = bench.Scene.CreateObject("Unit");
        var bar = StatusBarTemplate.Build(unit, Vector3.UnitY, Palette.Good);
        bench.Start();
        bar.Init(100, 3);
        Assert.Equal("3", bar.levelText!.Value);
        Assert.False(bar.levelIcon!.ActiveSelf);
        Assert.Equal("100", bar.hpText!.Value);

        bar.SetStatusBar(0);
        bench.StepSeconds(0.2f);
        Assert.True(bar.IsBarShown);
        Assert.Equal(0f, bar.barSlider!.Value, 3);
        Assert.Equal(bar.barGradient.Evaluate(0f), bar.barImage!.Color);

        bar.SetStatusBar(100);
        bench.StepSeconds(0.2f);
        Assert.Equal(1f, bar.barSlider.Value, 3);
        Assert.True(bar.IsBarShown);
        // This makes 1.05 seconds since the bar was set to full, just past the one-second wait; at
        // 0.2 seconds it was still up.
        bench.StepSeconds(0.85f);
        Assert.False(bar.IsBarShown);
    }

    [Fact]
    public void AHitWhileAFullBarWaitsToHideKeepsTheBarUp()
    {
        using var bench = new WorldBench();
        var bar = StatusBarTemplate.Build(bench.Scene.CreateObject("Unit"), Vector3.UnitY, Palette.Good);
        bench.Start();
        bar.Init(50, 0);
        // Init leaves the bar full and waiting to hide. The hit lands halfway through the wait,
        // and 1.5 seconds more would outlast it had it not been cancelled. The slider then reads
        // 40 / 50 = 0.8.
        bench.StepSeconds(0.5f);
        bar.SetStatusBar(40);
        bench.StepSeconds(1.5f);
        Assert.True(bar.IsBarShown);
        Assert.Equal(0.8f, bar.barSlider!.Value, 3);
    }

    [Fact]
    public void WithoutHidingAFullBarStaysAndTheSplashPlaysOnceAtATime()
    {
        using var bench = new WorldBench();
        var bar = StatusBarTemplate.Build(bench.Scene.CreateObject("Unit"), Vector3.UnitY, Palette.Good);
        bar.hideIfFool = false;
        bench.Start();
        Assert.False(bar.splashText!.ActiveSelf);
        bar.Init(10, 0);
        bench.StepSeconds(2f);
        Assert.True(bar.IsBarShown);

        bar.ShowSplash();
        Assert.True(bar.splashText.ActiveSelf);
        bench.StepSeconds(1.05f);
        Assert.False(bar.splashText.ActiveSelf);
        // The splash must end at normal scale, or its next showing would start from a changed
        // size.
        Assert.Equal(Vector3.One, bar.splashTransform!.LocalScale);
    }
}
