/*
 * Checks how a sequence lays tweens, pauses and callbacks on one timeline and plays them as a
 * single unit. Each test builds its sequence from a TweenTestWorld, advances time with Run
 * (seconds) or Step (frames of 1/16 s), and then reads the transform, value or log the tweens
 * wrote to. Later tests cover looping, killing, destroyed objects and calls that must be refused.
 */
using System.Numerics;
using Delvehold.Engine.Tweening;

namespace Delvehold.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no tweens carry over between
    /// them.
    /// </summary>
    private readonly TweenTestWorld w = new();

    [Fact]
    public void AppendedJoinedAndInsertedItemsPlayAtTheirPlacesOnTheTimeline()
    {
        var t = w.CreateTransform();
        var log = new List<string>();
        // The timeline becomes: x from 0 to 0.5 s, pause to 0.75 s, callback, then y from 0.75 to
        // 1.25 s. Join starts z together with y, and Insert places the scale at 0.25 s without
        // moving anything else.
        var sequence = w.Tweens.Sequence()
            .Append(t.TweenLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add($"callback at x {t.LocalPosition.X}"))
            .Append(t.TweenLocalMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .Join(t.TweenLocalMoveZ(2f, 0.25f).SetEase(Ease.Linear))
            .Insert(0.25f, t.TweenScaleX(3f, 0.25f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("complete"));
        Assert.Equal(1.25f, sequence.Duration);

        w.Run(0.25f);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), t.LocalPosition);
        Assert.Equal(1f, t.LocalScale.X); // the inserted scale starts only now

        w.Run(0.5f); // 0.75 s: the interval is over
        Assert.Equal(new Vector3(1f, 0f, 0f), t.LocalPosition);
        Assert.Equal(3f, t.LocalScale.X);
        Assert.Equal(new[] { "callback at x 1" }, log);

        w.Run(0.25f); // 1.0 s: y halfway, the joined z move done
        Assert.Equal(new Vector3(1f, 0.5f, 2f), t.LocalPosition);

        w.Run(0.25f);
        Assert.Equal(new Vector3(1f, 1f, 2f), t.LocalPosition);
        Assert.Equal(new[] { "callback at x 1", "complete" }, log);
        Assert.False(sequence.IsActive);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void ChainedMovesOfOneValueTakeOverFromEachOtherEvenWhenAFrameSpansBoth()
    {
        var t = w.CreateTransform();
        // 0.09375 s is one and a half frames, so the hand-over falls in the middle of the second
        // frame.
        w.Tweens.Sequence()
            .Append(t.TweenLocalMoveX(4f, 0.09375f).SetEase(Ease.Linear))
            .Append(t.TweenLocalMoveX(8f, 0.5f).SetEase(Ease.Linear));

        w.Step(2); // 0.125 s: the first move ended inside this frame and the second started from its end

        // 0.03125 s of the second move has passed, a sixteenth of it, so x is 4.25. This holds
        // only if the first move writes its end value 4 before the second reads its start.
        Assert.Equal(4f + 4f * (0.03125f / 0.5f), t.LocalPosition.X, 4);
    }

    /// <summary>
    /// At 0.5 s, exactly between the passes, Restart already shows the start of the second pass
    /// (0), while Yoyo shows the turning point (1).
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f })]
    public void ALoopingSequenceReplaysItsTimeline(LoopType loopType, float[] everyQuarterSecond)
    {
        var t = w.CreateTransform();
        var callbacks = 0;
        var completed = 0;
        w.Tweens.Sequence()
            .AppendCallback(() => callbacks++)
            .Append(t.TweenLocalMoveX(0.5f, 0.25f).SetEase(Ease.Linear))
            .Append(t.TweenLocalMoveX(1f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(2, loopType)
            .OnComplete(() => completed++);

        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            w.Run(0.25f);
            seen.Add(t.LocalPosition.X);
        }

        Assert.Equal(everyQuarterSecond, seen.ToArray());
        Assert.Equal(1, completed);
        Assert.Equal(loopType == LoopType.Restart ? 2 : 1, callbacks); // timeline callbacks fire going forward only
    }

    [Fact]
    public void ASequenceEasesAndDelaysItsTimelineAsAWhole()
    {
        float value = 0f;
        w.Tweens.Sequence()
            .Append(w.Tweens.Virtual(0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear))
            .Append(w.Tweens.Virtual(1f, 2f, 0.5f, v => value = v).SetEase(Ease.Linear))
            .SetEase(Ease.InQuad)
            .SetDelay(0.25f);

        // The delay uses up exactly this time, so the timeline is still at its start.
        w.Run(0.25f);
        Assert.Equal(0f, value);
        w.Run(0.5f); // half of the timeline, eased in-quad: a quarter of the way
        // Half of the 1 s timeline eases to 0.25, which is 0.25 s into the first tween and so half
        // of its way from 0 to 1.
        Assert.Equal(0.5f, value, 4);
        w.Run(0.5f);
        Assert.Equal(2f, value, 4);
    }

    [Fact]
    public void KillingASequenceEndsItsTweensAndTheirStaleHandlesDoNothing()
    {
        var t = w.CreateTransform();
        var nested = t.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear);
        // SetTarget ties the sequence itself to t, which lets KillTweens on the transform find it
        // below.
        var sequence = w.Tweens.Sequence().Append(nested).SetTarget(t);
        w.Run(0.25f);

        nested.Kill(); // a nested tween belongs to its sequence
        w.Run(0.25f);
        // The nested Kill had no effect: x went on from 0.25 to 0.5.
        Assert.Equal(0.5f, t.LocalPosition.X, 5);

        // The count is 1 because the sequence is killed as one unit and its nested tween is not
        // counted separately.
        Assert.Equal(1, t.KillTweens());
        w.Run(0.25f);
        Assert.False(sequence.IsActive);
        Assert.False(nested.IsActive);
        Assert.Equal(0.5f, t.LocalPosition.X, 5);

        // Completing a live tween would jump x to 1; through a stale handle x must stay put.
        nested.Complete();
        Assert.Equal(0.5f, t.LocalPosition.X, 5);
    }

    [Fact]
    public void ANestedTweenOnADestroyedObjectStopsAndTheSequencePlaysOn()
    {
        var doomed = w.CreateTransform("doomed");
        var kept = w.CreateTransform("kept");
        var completed = 0;
        w.Tweens.Sequence()
            .Append(doomed.TweenLocalMoveX(1f, 0.5f))
            .Join(kept.TweenLocalMoveX(1f, 0.5f))
            .OnComplete(() => completed++);
        // One frame is played first, so the object is destroyed while its tween is already
        // running.
        w.Step();

        w.World.Destroy(doomed.GameObject);
        w.Run(0.5f);

        Assert.Equal(1f, kept.LocalPosition.X, 5);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void MisuseOfASequenceFailsLoudly()
    {
        var t = w.CreateTransform();
        var started = t.TweenLocalMoveX(1f, 1f);
        // This step sets the tween going, which is what makes it unfit for appending below.
        w.Step();
        var sequence = w.Tweens.Sequence();

        Assert.Throws<InvalidOperationException>(() => sequence.Append(started));
        // An endless tween has no end, so nothing could be placed after it.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(t.TweenScale(2f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => sequence.SetLoops(2, LoopType.Incremental));

        var nested = t.TweenScale(2f, 1f);
        sequence.Append(nested);
        // Once nested, a tween's timing is fixed by its place in the sequence, and it can't join a
        // second one.
        Assert.Throws<InvalidOperationException>(() => nested.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => w.Tweens.Sequence().Append(nested));

        // After its first frame the sequence is playing and its timeline can no longer be
        // extended.
        w.Step();
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
    }
}
