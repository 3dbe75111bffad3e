/*
 * Checks the tweens that drive transforms (rotation, jump, move, scale) and the general getter and
 * setter tweens. Each test starts tweens in a TweenTestWorld, advances it in frames of 1/16 s, and
 * compares the resulting values. Rotation tests go through YawTurnedOver, because a final angle
 * can't tell a full turn from no turn at all.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Curves;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Tweening;

namespace Delvehold.Engine.Tests.Tweening;

public class TransformTweenTests
{
    private readonly TweenTestWorld w = new();

    /// <summary>Adds up the yaw turned frame by frame, which is what a player sees spin.</summary>
    private float YawTurnedOver(Transform t, float seconds)
    {
        var turned = 0f;
        var last = t.EulerAngles.Y;
        for (var i = 0; i < (int)(seconds / TweenTestWorld.Frame); i++)
        {
            w.Step();
            var now = t.EulerAngles.Y;
            // DeltaAngle gives the signed short way between two readings, so the sum survives the
            // wrap at 360. It is right only while a frame turns less than 180 degrees; the fastest
            // spin here, 720 degrees per second, turns 45.
            turned += MathUtil.DeltaAngle(last, now);
            last = now;
        }
        return turned;
    }

    [Fact]
    public void ARotationBeyond360ReallyTurnsTwiceFor720Degrees()
    {
        var t = w.CreateTransform();
        t.TweenRotate(new Vector3(0f, 720f, 0f), 1f, RotateMode.Beyond360).SetEase(Ease.Linear);

        Assert.Equal(720f, YawTurnedOver(t, 1f), 1);
    }

    [Fact]
    public void TheShortestRotationTo720DegreesDoesNotMove()
    {
        var t = w.CreateTransform();
        t.TweenRotate(new Vector3(0f, 720f, 0f), 1f).SetEase(Ease.Linear);

        // 720 degrees is the same orientation as 0, so the short way there has no length.
        Assert.Equal(0f, YawTurnedOver(t, 1f), 1);
    }

    [Fact]
    public void TheShortestRotationTakesTheShortWayAcrossZero()
    {
        var t = w.CreateTransform();
        t.LocalEulerAngles = new Vector3(0f, 10f, 0f);
        t.TweenLocalRotate(new Vector3(0f, 350f, 0f), 1f).SetEase(Ease.Linear);

        // From 10 to 350 the short way is 20 degrees backwards through zero, not 340 forwards.
        Assert.Equal(-20f, YawTurnedOver(t, 1f), 1);
        // Compares rotations rather than Euler angles, as -10 and 350 describe the same
        // orientation.
        Assert.Equal(0f, MathUtil.Angle(t.LocalRotation, MathUtil.Euler(0f, -10f, 0f)), 1);
    }

    [Fact]
    public void AnEndlessRelativeSpinTurnsOneFullTurnPerPassFromWhereverItStarted()
    {
        var t = w.CreateTransform();
        t.EulerAngles = new Vector3(0f, 90f, 0f);
        t.TweenRotate(new Vector3(0f, 360f, 0f), 0.5f, RotateMode.Beyond360).SetRelative().SetEase(Ease.Linear).SetLoops(-1);

        // Three passes of 0.5 s at 360 degrees each.
        Assert.Equal(1080f, YawTurnedOver(t, 1.5f), 1);
        w.Run(0.125f);
        // A further 0.125 s is a quarter of a pass, 90 degrees on top of the starting 90.
        Assert.Equal(180f, t.EulerAngles.Y, 1);
    }

    [Fact]
    public void IncrementalShortRotationsKeepTurningTheSameWay()
    {
        var t = w.CreateTransform();
        t.TweenRotate(new Vector3(0f, 90f, 0f), 0.25f).SetEase(Ease.Linear).SetLoops(4, LoopType.Incremental);

        // Four passes of 90 degrees, each going on from where the last ended. The final
        // orientation equals the first, so only the summed turn shows the movement.
        Assert.Equal(360f, YawTurnedOver(t, 1f), 1);
    }

    /// <summary>
    /// The arc is a parabola over each jump. With one jump, a quarter of the way gives 4 * 2 * 0.25
    /// * 0.75 = 1.5. With two jumps, 0.375 s is three quarters through the first, again 1.5, and
    /// 0.5 s is the landing between them.
    /// </summary>
    [Theory]
    [InlineData(1, 0.25f, 1f, 1.5f)]
    [InlineData(1, 0.5f, 2f, 2f)]
    [InlineData(1, 1f, 4f, 0f)]
    [InlineData(2, 0.25f, 1f, 2f)]
    [InlineData(2, 0.5f, 2f, 0f)]
    [InlineData(2, 0.375f, 1.5f, 1.5f)]
    public void AJumpArcsToItsHeightAndLandsOnItsEnd(int jumps, float seconds, float x, float y)
    {
        var t = w.CreateTransform(position: new Vector3(0f, 0f, 0f));
        t.TweenJump(new Vector3(4f, 0f, 0f), 2f, jumps, 1f).SetEase(Ease.Linear);

        w.Run(seconds);

        Assert.Equal(x, t.Position.X, 4);
        Assert.Equal(y, t.Position.Y, 4);
    }

    [Fact]
    public void AJumpBetweenHeightsRisesAboveTheStraightLineAndLandsExactly()
    {
        var t = w.CreateTransform(position: new Vector3(0f, 1f, 0f));
        var landed = Vector3.Zero;
        // Storing the position inside OnComplete shows that the end value is written before the
        // callback runs. InOutExpo is symmetric, so half the time is still half the way.
        t.TweenJump(new Vector3(2f, 3f, 2f), 1f, 1, 0.5f).SetEase(Ease.InOutExpo).OnComplete(() => landed = t.Position);

        w.Run(0.25f);
        Assert.Equal(new Vector3(1f, 3f, 1f), t.Position); // halfway: the line is at y 2, the arc adds its height

        w.Run(0.25f);
        Assert.Equal(new Vector3(2f, 3f, 2f), landed);
    }

    [Fact]
    public void PerAxisMovesAndScalesLeaveTheOtherAxesToOtherTweens()
    {
        var t = w.CreateTransform();
        t.TweenLocalMoveX(2f, 0.5f).SetEase(Ease.Linear);
        t.TweenLocalMoveY(4f, 1f).SetEase(Ease.Linear);
        t.TweenLocalMoveZ(-1f, 0.25f).SetEase(Ease.Linear);
        // Z scale has no tween and starts at 0, so it must still be 0 at the end.
        t.LocalScale = Vector3.Zero;
        t.TweenScaleX(1f, 0.5f).SetEase(Ease.Linear);
        t.TweenScaleY(3f, 0.5f).SetEase(Ease.Linear);

        w.Run(0.5f);
        Assert.Equal(new Vector3(2f, 2f, -1f), t.LocalPosition);
        Assert.Equal(new Vector3(1f, 3f, 0f), t.LocalScale);

        w.Run(0.5f);
        // Only y is still moving here; x and z keep the end values of their finished tweens.
        Assert.Equal(new Vector3(2f, 4f, -1f), t.LocalPosition);
    }

    [Fact]
    public void WorldAndLocalMovesDifferUnderAMovedParent()
    {
        var parent = w.CreateTransform("parent", new Vector3(10f, 0f, 0f));
        var a = parent.GameObject.CreateChild("a").Transform;
        var b = parent.GameObject.CreateChild("b").Transform;
        a.TweenMove(new Vector3(1f, 0f, 0f), 0.25f);
        b.TweenLocalMove(new Vector3(1f, 0f, 0f), 0.25f);

        w.Run(0.25f);

        Assert.Equal(new Vector3(1f, 0f, 0f), a.Position);
        // The local target of 1 is added to the parent's 10, while the world move ignores the
        // parent's offset.
        Assert.Equal(new Vector3(11f, 0f, 0f), b.Position);
    }

    [Fact]
    public void ARelativeMoveEndsItsOffsetAwayFromWhereItStarted()
    {
        var t = w.CreateTransform(position: new Vector3(1f, 2f, 3f));
        t.TweenMove(new Vector3(0f, 1f, 0f), 0.25f).SetRelative().SetDelay(0.125f);
        // Moving the object after the tween was created shows that the start is read when the
        // tween begins to play: the end is 5 + 1, not 2 + 1.
        t.Position = new Vector3(5f, 5f, 5f);

        w.Run(0.5f);

        Assert.Equal(new Vector3(5f, 6f, 5f), t.Position);
    }

    [Fact]
    public void AUniformScaleCanOvershootWithBackEasingAndSettle()
    {
        var t = w.CreateTransform();
        var largest = 0f;
        // The peak has to be caught during play, because after the run only the settled 1.2 is
        // left.
        t.TweenScale(1.2f, 0.5f).SetEase(Ease.OutBack).OnUpdate(() => largest = MathF.Max(largest, t.LocalScale.X));

        w.Run(0.5f);

        Assert.True(largest > 1.2f);
        Assert.Equal(new Vector3(1.2f), t.LocalScale);
    }

    [Fact]
    public void GetterSetterTweensDriveAnyFloatVectorOrColour()
    {
        var holder = new Holder();
        // The static accessors receive the target as an argument and capture nothing; the two
        // tweens below capture holder instead.
        w.Tweens.To(holder, static o => ((Holder)o).Fill, static (o, v) => ((Holder)o).Fill = v, 1f, 0.5f).SetEase(Ease.Linear);
        w.Tweens.To(holder, () => holder.Offset, v => holder.Offset = v, new Vector3(2f, 0f, 4f), 0.5f).SetEase(Ease.Linear);
        w.Tweens.To(holder, () => holder.Tint, c => holder.Tint = c, new Color(0f, 0f, 1f, 0f), 0.5f).SetEase(Ease.Linear);

        w.Run(0.25f);

        Assert.Equal(0.5f, holder.Fill, 5);
        Assert.Equal(new Vector3(1f, 0f, 2f), holder.Offset);
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), holder.Tint);
        // All three tweens are still halfway and share holder as their target, so one call ends
        // them together.
        Assert.Equal(3, w.Tweens.Kill(holder));
    }

    [Fact]
    public void AGradientTweenRestartsAtTheStartOfTheGradientEveryPass()
    {
        var colours = new List<Color>();
        var gradient = Gradient.Between(Color.Black, Color.White);
        w.Tweens.ToGradient(null, gradient, c => colours.Add(c), 0.5f).SetEase(Ease.Linear).SetLoops(-1);

        w.Run(1f);

        // The setter adds one colour per frame, so index 3 is the fourth frame, 0.25 s, the middle
        // of the first pass.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), colours[3]);
        Assert.Equal(Color.Black, colours[7]); // 0.5 s: the second pass starts again from black
        // The tenth frame is at 0.625 s, 0.125 s into the second pass and so a quarter of the way
        // to white.
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f), colours[9]);
    }

    private sealed class Holder
    {
        public float Fill;
        public Vector3 Offset;
        /// <summary>
        /// Starting from white gives red, green and alpha a way to fall while blue stays at 1.
        /// </summary>
        public Color Tint = Color.White;
    }
}
