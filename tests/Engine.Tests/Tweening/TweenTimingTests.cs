/*
 * Checks when tweens move and what they write: easing, delays, loops, pauses, time scale and the
 * order of callbacks. Tests set up a tween, run a known number of 1/16 s frames and compare the
 * value with one worked out by hand. Options chained after creation still count, because a tween
 * first acts in the next step. Linear easing is used where the expected value should simply be
 * elapsed time over duration.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Curves;
using Delvehold.Engine.Tweening;

namespace Delvehold.Engine.Tests.Tweening;

public class TweenTimingTests
{
    private readonly TweenTestWorld w = new();

    [Fact]
    public void AMoveFollowsItsEaseAndLandsExactlyOnTheEnd()
    {
        var t = w.CreateTransform();
        t.TweenMove(new Vector3(8f, 0f, 0f), 1f);

        w.Run(0.5f);
        Assert.Equal(6f, t.Position.X, 4); // the default ease, out-quad, is 3/4 of the way at half time

        w.Run(0.5f);
        // Compared without a tolerance: the last frame must write the end value itself, not a sum
        // that comes close.
        Assert.Equal(new Vector3(8f, 0f, 0f), t.Position);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void CompletionComesOnceAfterTheFinalValueAndAfterTheLastUpdate()
    {
        var t = w.CreateTransform();
        var events = new List<string>();
        // A quarter second is four frames, hence four updates a quarter apart.
        t.TweenMove(new Vector3(1f, 0f, 0f), 0.25f)
            .OnStart(() => events.Add("start"))
            .OnUpdate(() => events.Add($"update {t.Position.X:0.###}"))
            .OnComplete(() => events.Add($"complete {t.Position.X:0.###}"))
            .OnKill(() => events.Add("kill"))
            .SetEase(Ease.Linear);

        // Six frames more than the tween needs, so a repeated complete or kill would show up in
        // the list.
        w.Step(10);

        Assert.Equal(new[] { "start", "update 0.25", "update 0.5", "update 0.75", "update 1", "complete 1", "kill" }, events);
    }

    [Fact]
    public void TweensEndingInTheSameFrameCompleteInTheOrderTheyWereMade()
    {
        var order = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            // Each callback needs its own copy, as the loop variable is shared and would read 4 in
            // all of them.
            var n = i;
            w.Tweens.Virtual(0f, 1f, 0.5f, _ => { }).OnComplete(() => order.Add(n));
        }

        w.Run(0.5f);

        Assert.Equal(new[] { 0, 1, 2, 3 }, order);
    }

    [Fact]
    public void DelayHoldsTheTweenAndItsStartValueIsReadWhenTheDelayEnds()
    {
        var t = w.CreateTransform();
        t.TweenMove(new Vector3(10f, 0f, 0f), 0.5f).SetEase(Ease.Linear).SetDelay(0.25f);

        w.Step(2);
        t.Position = new Vector3(6f, 0f, 0f); // moved by game code while the tween waits
        // Frames three and four use up the 0.25 s delay exactly, leaving no time to move, so X is
        // still 6.
        w.Step(2);
        Assert.Equal(6f, t.Position.X, 4);

        w.Run(0.25f);
        // Halfway from 6 to 10. A start value read at creation would have been 0 and given 5 here.
        Assert.Equal(8f, t.Position.X, 4);
        w.Run(0.25f);
        Assert.Equal(10f, t.Position.X, 4);
    }

    [Fact]
    public void ThePartOfAFrameLeftAfterTheDelayAlreadyMovesTheTween()
    {
        float value = 0f;
        // The delay is half a frame, so the first step has 1/32 s left over, which is 0.03125 of a
        // one-second tween.
        w.Tweens.Virtual(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).SetDelay(0.03125f);

        w.Step();

        Assert.Equal(0.03125f, value, 5);
    }

    [Fact]
    public void ATweenMadeInACompletionCallbackStartsMovingNextFrame()
    {
        var t = w.CreateTransform();
        t.TweenLocalMoveX(1f, 0.25f).SetEase(Ease.Linear)
            .OnComplete(() => t.TweenLocalMoveY(1f, 0.25f).SetEase(Ease.Linear));

        w.Run(0.25f);
        // Y is still 0 although the second tween was made during this frame; its first step then
        // covers 1/16 of 0.25 s, a quarter of the way.
        Assert.Equal(new Vector3(1f, 0f, 0f), t.LocalPosition);

        w.Step();
        Assert.Equal(0.25f, t.LocalPosition.Y, 5);
    }

    [Fact]
    public void GameTimeTweensFreezeAtTimeScale0WhileRealTimeTweensGoOn()
    {
        var game = w.CreateTransform("game");
        var real = w.CreateTransform("real");
        game.TweenMove(Vector3.UnitX, 0.5f).SetEase(Ease.Linear);
        real.TweenMove(Vector3.UnitX, 0.5f).SetEase(Ease.Linear).SetUpdate(realTime: true);

        // Set after both tweens exist, so the scale must be applied as they advance and not when
        // they are made.
        w.World.Time.TimeScale = 0f;
        w.Run(0.25f);

        Assert.Equal(0f, game.Position.X);
        Assert.Equal(0.5f, real.Position.X, 5);

        w.World.Time.TimeScale = 1f;
        w.Run(0.25f);
        Assert.Equal(0.5f, game.Position.X, 5);
        Assert.Equal(1f, real.Position.X, 5);
    }

    [Fact]
    public void AZeroLengthTweenSetsItsEndValueAndCompletesOnTheNextStep()
    {
        var t = w.CreateTransform();
        var completed = 0;
        // An end value of 0 differs from the initial scale of one, so the write can be seen;
        // progress here cannot be elapsed time divided by duration, which is zero.
        t.TweenScale(0f, 0f).OnComplete(() => completed++);

        w.Step();

        Assert.Equal(Vector3.Zero, t.LocalScale);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Samples fall at 0.25, 0.5, 0.75 and 1 s, with passes of 0.5 s. On the boundary at 0.5 s
    /// Restart already shows the new pass's start, 0, while Yoyo shows the turning point, 1.
    /// Incremental adds the pass's change of 1 again and ends at 2. The final sample is where the
    /// value must rest.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f })]
    [InlineData(LoopType.Incremental, new[] { 0.5f, 1f, 1.5f, 2f })]
    public void TwoPassesPlayByTheirLoopType(LoopType loopType, float[] everyQuarterSecond)
    {
        float value = 0f;
        var steps = 0;
        var completed = 0;
        // The target is null: such a tween has nothing to be killed by and lives by its handle and
        // duration. The getter supplies the start, 0.
        w.Tweens.To(null, () => value, v => value = v, 1f, 0.5f)
            .SetEase(Ease.Linear).SetLoops(2, loopType)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);

        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            w.Run(0.25f);
            seen.Add(value);
        }

        Assert.Equal(everyQuarterSecond, seen.ToArray());
        Assert.Equal(2, steps);
        Assert.Equal(1, completed);
        w.Run(1f);
        Assert.Equal(everyQuarterSecond[^1], value);
    }

    [Fact]
    public void EndlessLoopsNeverCompleteUntilKilledWithCompletion()
    {
        var t = w.CreateTransform();
        var completed = 0;
        var passes = 0;
        var tween = t.TweenLocalMoveX(1f, 0.25f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear)
            .OnStepComplete(() => passes++).OnComplete(() => completed++);

        w.Run(10f);
        Assert.True(tween.IsActive);
        // 10 s over passes of 0.25 s. Forty is even, so a yoyo is back at 0 and about to go
        // forward.
        Assert.Equal(40, passes);
        Assert.Equal(0, completed);

        w.Run(0.125f); // halfway through a forward pass
        tween.Complete();
        Assert.Equal(1f, t.LocalPosition.X, 5);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void AnAnimationCurveCanBeTheEase()
    {
        float value = 0f;
        // The curve jumps from 0 to 1 just after half time, so a quarter of the way gives 0 and
        // three quarters already gives the full 10.
        var stepUp = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0f), new Keyframe(0.5001f, 1f), new Keyframe(1f, 1f));
        w.Tweens.Virtual(0f, 10f, 1f, v => value = v).SetEase(stepUp);

        w.Run(0.25f);
        Assert.Equal(0f, value, 4);
        w.Run(0.5f);
        Assert.Equal(10f, value, 4);
    }

    [Fact]
    public void APausedTweenHoldsUntilPlayedAgain()
    {
        float value = 0f;
        var tween = w.Tweens.Virtual(0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear);
        w.Run(0.25f);
        tween.Pause();
        // Twice the tween's whole length, yet the value holds at 0.5; Play then needs just the
        // remaining 0.25 s.
        w.Run(1f);
        Assert.Equal(0.5f, value, 5);
        Assert.False(tween.IsPlaying);

        tween.Play();
        w.Run(0.25f);
        Assert.Equal(1f, value, 5);
    }
}
