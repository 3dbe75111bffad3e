/*
 * Checks how tweens end before their time: killed by handle or by target, failing in a callback,
 * or losing the object, component or scene they are keyed to. A test starts tweens from a
 * Transform or from w.Tweens, then advances the world in frames of 1/16 s with Step or Run.
 * Nothing moves between those calls, so a kill made before the first step meets a tween that has
 * not yet touched its target. The asserts read the handle's IsActive, the pool's counts and
 * counters raised by the callbacks.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Tweening;

namespace Delvehold.Engine.Tests.Tweening;

public class TweenLifetimeTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so pool capacity and log settings
    /// changed in one test do not reach the next.
    /// </summary>
    private readonly TweenTestWorld w = new();

    [Fact]
    public void KillingByHandleStopsTheTweenWhereItIsWithoutCompleting()
    {
        var t = w.CreateTransform();
        var completed = 0;
        var killed = 0;
        var tween = t.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        w.Run(0.25f);

        tween.Kill();
        // Sixteen more frames would carry a live tween to 1, so X staying at 0.25 proves the kill.
        w.Run(1f);

        Assert.Equal(0.25f, t.LocalPosition.X, 5);
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillingByTargetEndsOnlyThatTargetsTweens()
    {
        var a = w.CreateTransform("a");
        var b = w.CreateTransform("b");
        a.TweenLocalMoveX(1f, 1f);
        a.TweenScale(2f, 1f);
        var other = b.TweenLocalMoveX(1f, 1f);
        var label = new object();
        // The key may be a plain object: it serves to find the tween again, while the value
        // travels through the getter and setter.
        w.Tweens.To(label, () => 0f, _ => { }, 1f, 1f);

        Assert.Equal(2, a.KillTweens());
        Assert.Equal(1, w.Tweens.Kill(label));
        Assert.Equal(0, w.Tweens.Kill(label));

        Assert.False(w.Tweens.IsTweening(a));
        Assert.True(other.IsActive);
        w.Run(1f);
        // No frame ran before the kill, so the scale tween never wrote and the scale is still one.
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Equal(1f, b.LocalPosition.X, 5);
    }

    [Fact]
    public void KillingByTargetWithCompletionJumpsToTheEndAndCompletesEvenBeforeTheStart()
    {
        var t = w.CreateTransform();
        var completed = 0;
        // With a 5 s delay and no step taken, the end value can come from the kill alone.
        t.TweenMove(new Vector3(0f, 3f, 0f), 1f).SetDelay(5f).OnComplete(() => completed++);

        t.KillTweens(complete: true);

        Assert.Equal(new Vector3(0f, 3f, 0f), t.Position);
        Assert.Equal(1, completed);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void AStaleHandleDoesNothingToTheTweenThatReusesItsSlot()
    {
        // A pool of one slot forces the second tween into the slot the first one leaves after its
        // single frame.
        w.Tweens.SetCapacity(1, 0);
        var first = w.Tweens.Virtual(0f, 1f, 0.0625f, _ => { });
        w.Step();
        Assert.False(first.IsActive);

        float value = 0f;
        var completed = 0;
        var second = w.Tweens.Virtual(0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear).OnComplete(() => completed++);
        Assert.Equal(1, w.Tweens.TweenCapacity); // the ended tween's slot was reused, not a new one

        // Each call would show if it reached the second tween: another ease or a delay changes the
        // value at 0.25 s, a pause stops it, and the callback adds 100.
        first.SetEase(Ease.InExpo).SetLoops(-1).SetDelay(3f).OnComplete(() => completed += 100).Pause();
        first.Kill();
        first.Complete();

        Assert.True(second.IsActive);
        Assert.NotEqual(first, second);
        w.Run(0.25f);
        Assert.Equal(0.5f, value, 5);
        w.Run(0.25f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void KillingOrCompletingFromItsOwnCallbacksIsHarmless()
    {
        var completed = 0;
        // Assigned first because the lambda captures the variable before Virtual has returned the
        // real handle.
        Tween tween = default;
        tween = w.Tweens.Virtual(0f, 1f, 0.125f, _ => { }).OnComplete(() =>
        {
            completed++;
            tween.Complete();
            tween.Kill();
        });

        w.Run(0.5f);

        Assert.Equal(1, completed);
    }

    [Fact]
    public void ATweenKilledByAnotherTweensCallbackDoesNotMoveAgainInThatFrame()
    {
        var t = w.CreateTransform();
        var updates = 0;
        // Made first, so it updates first and completes in frame one, before the move has had its
        // turn; updates therefore stays 0 rather than 1.
        w.Tweens.Virtual(0f, 1f, 0.0625f, _ => { }).OnComplete(() => t.KillTweens());
        t.TweenLocalMoveX(1f, 1f).OnUpdate(() => updates++);

        w.Step(3);

        Assert.Equal(0, updates);
        Assert.Equal(0f, t.LocalPosition.X);
    }

    [Fact]
    public void TheDefaultHandleIsInert()
    {
        Tween none = default;
        // Completing would run the throwing callback if the empty handle had stored it anywhere.
        none.SetEase(Ease.Linear).OnComplete(() => throw new InvalidOperationException()).Kill(complete: true);
        Assert.False(none.IsActive);
    }

    [Fact]
    public void ATweenWhoseObjectIsDestroyedEndsSilentlyAtItsNextUpdate()
    {
        var t = w.CreateTransform();
        var calls = 0;
        var tween = t.TweenMove(Vector3.UnitX, 1f).OnComplete(() => calls++).OnKill(() => calls++).OnUpdate(() => calls++);
        w.Step();
        // The first step has already raised OnUpdate; clearing the shared counter leaves it to
        // catch callbacks raised after the destruction, OnKill included.
        calls = 0;

        w.World.Destroy(t.GameObject);
        w.Step();

        Assert.False(tween.IsActive);
        Assert.Equal(0, calls);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void TweensKeyedToADestroyedComponentOrChildEndToo()
    {
        var parent = w.CreateTransform("parent");
        var child = parent.GameObject.CreateChild("child").Transform;
        var component = parent.GameObject.AddComponent<Marker>();
        var onChild = child.TweenLocalMoveY(1f, 1f);
        var onComponent = w.Tweens.To(component, () => 0f, _ => { }, 1f, 1f);

        w.World.Destroy(parent.GameObject);
        w.Step();

        Assert.False(onChild.IsActive);
        Assert.False(onComponent.IsActive);
    }

    [Fact]
    public void TheTweensOfAnUnloadedSceneEndWithItAndOthersGoOn()
    {
        var dungeon = w.World.CreateScene("Dungeon");
        var inDungeon = dungeon.CreateObject("piece").Transform;
        // Endless, so it cannot end by running out.
        var spin = inDungeon.TweenRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.Beyond360).SetLoops(-1);
        var elsewhere = w.CreateTransform().TweenScale(2f, 1f);

        w.World.UnloadScene(dungeon);
        w.Step();

        Assert.False(spin.IsActive);
        Assert.True(elsewhere.IsActive);
    }

    [Fact]
    public void ExceedingTheCapacityGrowsThePoolWithOneWarning()
    {
        using var log = w.World.Log.Capture(LogLevel.Warning);
        // Room for two tweens and one sequence. Twenty tweens and two sequences overflow both, yet
        // each kind warns once however far it has to grow.
        w.Tweens.SetCapacity(2, 1);

        var values = new float[20];
        for (var i = 0; i < values.Length; i++)
        {
            // A for loop shares one variable between its lambdas; without the copy they would all
            // index with the final i, 20, which is out of range.
            var n = i;
            w.Tweens.Virtual(0f, 1f, 0.5f, v => values[n] = v);
        }
        w.Tweens.Sequence();
        w.Tweens.Sequence();
        w.Run(0.5f);

        Assert.All(values, v => Assert.Equal(1f, v));
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count());
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("tweens"));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("sequences"));
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOtherTweensKeepRunningWhenNotRethrowing()
    {
        // The test world rethrows by default, which would let the exception out of Step before
        // anything could be checked.
        w.World.RethrowComponentExceptions = false;
        using var log = w.World.Log.Capture(LogLevel.Error);
        float value = 0f;
        w.Tweens.Virtual(0f, 1f, 0.5f, _ => throw new InvalidOperationException("boom"));
        var good = w.Tweens.Virtual(0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear);

        w.Run(0.25f);

        // Four frames give one error, so the failing tween ended at its first throw; that also
        // leaves an ActiveCount of 1.
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.Equal(0.5f, value, 5);
        Assert.True(good.IsActive);
        Assert.Equal(1, w.Tweens.ActiveCount);
    }

    private sealed class Marker : Component
    {
    }
}
