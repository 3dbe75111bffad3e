/*
 * Checks the splashes an InfoSplashPool shows, by raising requests on the pool of a WorldBench and
 * reading text, colour, icon and busy state back from InfoSplashObjects. Each test builds its own
 * bench and calls Start before the first request, since Start injects the components and runs the
 * scene. Time passes only through Step and StepSeconds, in frames of a sixtieth of a second, so
 * display times can be bracketed closely.
 */
using System.Numerics;
using CodeBase.Content.Templates;
using CodeBase.World;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Game.Tests.Base;

public class InfoSplashTests
{
    /// <summary>
    /// Differs from the white used for gains, so the colour assertion can tell that the requested
    /// colour reached the text.
    /// </summary>
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Takes the first busy splash in pool order, or null when none is busy, so it picks out a
    /// certain splash only while a single one is showing.
    /// </summary>
    private static InfoSplashObject? Showing(InfoSplashPool pool) => pool.InfoSplashObjects.FirstOrDefault(s => s.IsBusy);

    public enum Kind
    {
        Amount,
        Damage,
        Text,
    }

    /// <summary>
    /// A gain keeps its sign, so 4 reads +4 and -5 reads -5, while damage is negated: 12 reads -12
    /// and -1 reads +1. A gain of zero still shows, as a bare 0. The text row does not use its
    /// amount.
    /// </summary>
    [Theory]
    [InlineData(Kind.Amount, 4, "+4", true, 1.5f)]
    [InlineData(Kind.Amount, -5, "-5", true, 1.5f)]
    [InlineData(Kind.Amount, 0, "0", true, 1.5f)]
    [InlineData(Kind.Damage, 12, "-12", false, 0.5f)]
    [InlineData(Kind.Damage, -1, "+1", false, 0.5f)]
    [InlineData(Kind.Text, 0, "level up", true, 1.5f)]
    public void EachRequestShowsItsTextAndIconForItsTimeThenTheSplashIsFree(Kind kind, int amount, string text, bool icon, float seconds)
    {
        using var bench = new WorldBench();
        bench.Start();
        var pool = bench.Splashes;
        var at = new Vector3(1f, 2f, 3f);
        switch (kind)
        {
            case Kind.Amount:
                pool.RaiseShowInfoSplash(at, amount, Color.White, Icons.Coin);
                break;
            case Kind.Damage:
                pool.RaiseShowDamageSplash(at, amount, Red);
                break;
            default:
                pool.RaiseShowStringInfoSplash(at, text, Color.White, Icons.Coin);
                break;
        }
        var splash = Showing(pool)!;
        Assert.Equal(text, splash.splashText!.Value);
        Assert.Equal(kind == Kind.Damage ? Red : Color.White, splash.splashText.Color);
        Assert.Equal(icon, splash.splashIcon!.GameObject.ActiveSelf);
        Assert.Equal(at, splash.Transform.Position);
        Assert.True(splash.GameObject.ActiveSelf);

        // Brackets the end of the display: for 1.5 s the splash must still be busy at 1.45 s and
        // free at 1.55 s.
        bench.StepSeconds(seconds - 0.05f);
        Assert.True(splash.IsBusy);
        bench.StepSeconds(0.1f);
        Assert.False(splash.IsBusy);
        Assert.False(splash.GameObject.ActiveSelf);
    }

    [Fact]
    public void GainsOfOneKindPickedUpTogetherJoinIntoOneNumberWhileOtherKindsStandBesideIt()
    {
        using var bench = new WorldBench();
        bench.Start();
        var pool = bench.Splashes;
        var at = new Vector3(1f, 2f, 3f);
        pool.RaiseShowInfoSplash(at, 1, Color.White, Icons.Coin);
        bench.StepSeconds(0.2f);
        // A gain with the same icon, 0.2 s later and 0.3 units away, is added to the splash
        // already showing: 1 + 4 reads +5 at the first position.
        pool.RaiseShowInfoSplash(at + new Vector3(0.3f, 0f, 0f), 4, Color.White, Icons.Coin);
        pool.RaiseShowInfoSplash(at, 2, Color.White, Icons.Crystal);

        var busy = pool.InfoSplashObjects.Where(s => s.IsBusy).ToList();
        Assert.Equal(2, busy.Count);
        var coins = busy.Single(s => s.Icon == Icons.Coin);
        var crystals = busy.Single(s => s.Icon == Icons.Crystal);
        Assert.Equal("+5", coins.splashText!.Value);
        Assert.Equal(at, coins.Transform.Position);
        Assert.Equal("+2", crystals.splashText!.Value);
        // The crystals were requested at the very point of the coins, so their splash must be
        // shifted by at least one unit to stand beside them.
        Assert.True(crystals.Transform.Position.X >= at.X + 1f);

        // The joined number stays its full time from the last gain, then a later coin starts a number of its own.
        bench.StepSeconds(1.4f);
        // This is 1.4 s after the second gain but 1.6 s after the first, past the 1.5 s a splash
        // lasts, so being busy proves that joining restarted the time.
        Assert.True(coins.IsBusy);
        bench.StepSeconds(0.2f);
        Assert.False(coins.IsBusy);
        pool.RaiseShowInfoSplash(at, 3, Color.White, Icons.Coin);
        Assert.Equal("+3", pool.InfoSplashObjects.Single(s => s.IsBusy && s.Icon == Icons.Coin).splashText!.Value);
    }

    [Fact]
    public void AnAmountWithoutIconHidesTheIconAndAHitOfNothingShowsNothing()
    {
        using var bench = new WorldBench();
        bench.Start();
        bench.Splashes.RaiseShowDamageSplash(Vector3.Zero, 0, Red);
        // Unlike a gain of zero, which shows a 0, damage of zero must not occupy a splash.
        Assert.Null(Showing(bench.Splashes));
        bench.Splashes.RaiseShowInfoSplash(Vector3.Zero, 3, Color.White, null);
        Assert.False(Showing(bench.Splashes)!.splashIcon!.GameObject.ActiveSelf);
    }

    [Fact]
    public void SixteenSplashesAtOnceGrowThePoolByOneWhichStaysForLaterUse()
    {
        using var bench = new WorldBench();
        bench.Start();
        var pool = bench.Splashes;
        Assert.Equal(15, pool.InfoSplashObjects.Count);
        for (var i = 0; i < 16; i++)
        {
            // Sixteen frames take about 0.27 s, less than the 0.5 s a damage splash lasts, so the
            // sixteenth request finds the first 15 still busy and the pool has to grow.
            pool.RaiseShowDamageSplash(new Vector3(i, 0f, 0f), i + 1, Red);
            bench.Step();
        }
        Assert.Equal(16, pool.InfoSplashObjects.Count);
        Assert.All(pool.InfoSplashObjects, s => Assert.True(s.IsBusy));

        // A second outlasts the damage splashes, so the next sixteen requests can be met from the
        // enlarged pool without another object.
        bench.StepSeconds(1f);
        for (var i = 0; i < 16; i++)
        {
            pool.RaiseShowDamageSplash(Vector3.Zero, 1, Red);
        }
        Assert.Equal(16, pool.InfoSplashObjects.Count);
    }

    [Fact]
    public void AShownSplashRisesAndFadesOutBeforeItHides()
    {
        using var bench = new WorldBench();
        bench.Start();
        bench.Splashes.RaiseShowInfoSplash(Vector3.Zero, 2, Color.White, null);
        var splash = Showing(bench.Splashes)!;
        var rise = splash.GetComponent<SplashRise>()!;
        bench.StepSeconds(0.5f);
        // Copies both values now, because the component goes on changing them. At 0.5 s the splash
        // is still opaque; at 1.4 s of its 1.5 s it must be higher and nearly faded.
        var early = (rise.content!.LocalPosition.Y, rise.group!.Alpha);
        bench.StepSeconds(0.9f);
        Assert.True(rise.content.LocalPosition.Y > early.Item1);
        Assert.Equal(1f, early.Item2);
        Assert.True(rise.group.Alpha < 0.3f);
    }
}
