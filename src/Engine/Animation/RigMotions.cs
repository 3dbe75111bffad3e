using System.Numerics;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Animation;

/// <summary>The pose of each motion style at a moment of its clip. Pure functions, so they test without a world.</summary>
internal static class RigMotions
{
    private const float Tau = MathF.PI * 2f;

    /// <param name="style">The motion of the playing state.</param>
    /// <param name="state">The playing state, for its clip time and strike time.</param>
    /// <param name="swing">How strongly walks and runs swing, 0 standing to about 1 at full speed.</param>
    /// <param name="rig">Heights the falls and sits drop to.</param>
    public static RigPose Evaluate(MotionStyle style, in AnimatorStateInfo state, float swing, ProceduralRig rig)
    {
        var clip = state.State?.Clip;
        if (clip == null)
        {
            return default;
        }
        var length = clip.Length;
        var time = state.ClipTime;
        var phase = time / length;
        return style switch
        {
            MotionStyle.Idle => Idle(phase),
            MotionStyle.Walk => Stride(phase, swing, 32f, 0.05f, 3f),
            MotionStyle.Run => Stride(phase, swing, 55f, 0.09f, 14f),
            MotionStyle.Attack => Attack(StrikeAmount(time, clip.ResolvedStrikeTime, length)),
            MotionStyle.Shoot => Shoot(Recoil(time, clip.ResolvedStrikeTime)),
            MotionStyle.Hit => Hit(Flinch(time, length)),
            MotionStyle.Death => Death(MathUtil.Clamp01(time / (length * 0.6f)), rig),
            MotionStyle.Cheer => Cheer(phase, rig),
            MotionStyle.Dance => Dance(phase),
            MotionStyle.Sit => Sit(phase, rig),
            MotionStyle.ArmedIdle => ArmedIdle(phase),
            MotionStyle.ArmedRun => ArmedRun(phase, swing),
            _ => default,
        };
    }

    /// <summary>0 at the start, 1 exactly at the strike, easing back to 0 by the end of the clip, with a slight wind-up first.</summary>
    public static float StrikeAmount(float time, float strike, float length)
    {
        if (strike <= 0f)
        {
            return time <= 0f ? 1f : 1f - MathUtil.SmoothStep(0f, 1f, time / length);
        }
        if (time <= strike)
        {
            var u = time / strike;
            // Dips below 0 early on (the wind-up), then accelerates into the blow.
            return 1.5f * u * u - 0.5f * u;
        }
        var rest = length - strike;
        return rest <= 0f ? 1f : 1f - MathUtil.SmoothStep(0f, 1f, (time - strike) / rest);
    }

    /// <summary>A kick that starts at the shot and dies away in a few hundredths of a second.</summary>
    public static float Recoil(float time, float strike) => time < strike ? 0f : MathF.Exp(-(time - strike) / 0.06f);

    /// <summary>Rises to 1 at a fifth of the clip, then settles back.</summary>
    public static float Flinch(float time, float length)
    {
        var peak = MathF.Max(length * 0.2f, 1e-4f);
        var x = time / peak;
        return x * MathF.Exp(1f - x);
    }

    private static RigPose Idle(float phase)
    {
        var breath = MathF.Sin(phase * Tau);
        return new RigPose
        {
            BodyOffset = new Vector3(0f, 0.015f * breath, 0f),
            Head = new Vector3(2f * breath, 0f, 0f),
            ArmLeft = new Vector3(2f * breath, 0f, -4f - 2f * breath),
            ArmRight = new Vector3(2f * breath, 0f, 4f + 2f * breath),
        };
    }

    /// <summary>The left leg is furthest forward at the start of the cycle and the right one half a cycle later, so footfall events at 0 and ½ match.</summary>
    private static RigPose Stride(float phase, float swing, float degrees, float bob, float lean)
    {
        var angle = phase * Tau;
        var leg = degrees * swing * MathF.Cos(angle);
        var arm = 0.8f * leg;
        var lift = MathF.Sin(angle);
        return new RigPose
        {
            BodyOffset = new Vector3(0f, bob * swing * lift * lift, 0f),
            Body = new Vector3(lean * swing, 4f * swing * MathF.Sin(angle), 0f),
            Head = new Vector3(-0.5f * lean * swing, 0f, 0f),
            LegLeft = new Vector3(-leg, 0f, 0f),
            LegRight = new Vector3(leg, 0f, 0f),
            ArmLeft = new Vector3(arm, 0f, -5f),
            ArmRight = new Vector3(-arm, 0f, 5f),
        };
    }

    /// <summary>The right hand holds the grip with the arm forward and the hand tipped up, so the weapon points ahead; the left steadies it.</summary>
    private static RigPose ArmedIdle(float phase)
    {
        var breath = MathF.Sin(phase * Tau);
        return new RigPose
        {
            BodyOffset = new Vector3(0f, 0.015f * breath, 0f),
            Body = new Vector3(3f, 0f, 0f),
            Head = new Vector3(2f * breath, 0f, 0f),
            ArmRight = new Vector3(-50f + 2f * breath, 0f, 0f),
            ArmLeft = new Vector3(-48f + 2f * breath, 28f, 0f),
            Weapon = new Vector3(-35f, 0f, 0f),
        };
    }

    /// <summary>The run's legs, lean and bob with the weapon carried as when standing; it only bobs with the steps.</summary>
    private static RigPose ArmedRun(float phase, float swing)
    {
        var pose = Stride(phase, swing, 55f, 0.09f, 14f);
        var bob = 4f * swing * MathF.Sin(phase * Tau * 2f);
        pose.ArmRight = new Vector3(-55f + bob, 0f, 0f);
        pose.ArmLeft = new Vector3(-52f + bob, 28f, 0f);
        pose.Weapon = new Vector3(-30f, 0f, 0f);
        return pose;
    }

    private static RigPose Attack(float strike) => new()
    {
        Body = new Vector3(15f * strike, -20f * strike, 0f),
        Head = new Vector3(-5f * strike, 10f * strike, 0f),
        ArmRight = new Vector3(-110f * strike, 0f, 10f),
        ArmLeft = new Vector3(25f * strike, 0f, -10f),
        LegLeft = new Vector3(-15f * strike, 0f, 0f),
        LegRight = new Vector3(10f * strike, 0f, 0f),
        Weapon = new Vector3(-30f * strike, 0f, 0f),
    };

    private static RigPose Shoot(float recoil) => new()
    {
        Body = new Vector3(-5f * recoil, 0f, 0f),
        Head = new Vector3(3f * recoil, 0f, 0f),
        ArmRight = new Vector3(-85f - 20f * recoil, 0f, 0f),
        ArmLeft = new Vector3(-80f - 15f * recoil, 20f, 0f),
        Weapon = new Vector3(-10f * recoil, 0f, 0f),
    };

    private static RigPose Hit(float flinch) => new()
    {
        BodyOffset = new Vector3(0f, 0f, -0.05f * flinch),
        Body = new Vector3(-15f * flinch, 0f, 0f),
        Head = new Vector3(-20f * flinch, 0f, 0f),
        ArmLeft = new Vector3(-20f * flinch, 0f, -25f * flinch),
        ArmRight = new Vector3(-20f * flinch, 0f, 25f * flinch),
    };

    private static RigPose Death(float progress, ProceduralRig rig)
    {
        // Falling accelerates, as a real fall does, and the body ends flat on its back at the lying height.
        var fall = progress * progress;
        return new RigPose
        {
            BodyOffset = new Vector3(0f, (rig.LyingHeight - rig.RestBodyHeight) * fall, 0f),
            Body = new Vector3(-90f * fall, 0f, 0f),
            Head = new Vector3(-10f * fall, 0f, 0f),
            ArmLeft = new Vector3(-20f * fall, 0f, -60f * fall),
            ArmRight = new Vector3(-20f * fall, 0f, 60f * fall),
            LegLeft = new Vector3(10f * fall, 0f, -8f * fall),
            LegRight = new Vector3(10f * fall, 0f, 8f * fall),
        };
    }

    private static RigPose Cheer(float phase, ProceduralRig rig)
    {
        var angle = phase * Tau;
        var pump = 15f * MathF.Sin(2f * angle);
        return new RigPose
        {
            BodyOffset = new Vector3(0f, rig.HopHeight * MathF.Abs(MathF.Sin(angle)), 0f),
            Head = new Vector3(-10f, 0f, 0f),
            ArmLeft = new Vector3(-160f + pump, 0f, -20f),
            ArmRight = new Vector3(-160f - pump, 0f, 20f),
        };
    }

    private static RigPose Dance(float phase)
    {
        var sway = MathF.Sin(phase * Tau);
        return new RigPose
        {
            BodyOffset = new Vector3(0.05f * sway, 0.03f * MathF.Abs(sway), 0f),
            Body = new Vector3(0f, 15f * sway, 10f * sway),
            Head = new Vector3(0f, 0f, -8f * sway),
            ArmLeft = new Vector3(-60f - 40f * sway, 0f, -30f),
            ArmRight = new Vector3(-60f + 40f * sway, 0f, 30f),
            LegLeft = new Vector3(-20f * MathF.Max(0f, sway), 0f, 0f),
            LegRight = new Vector3(-20f * MathF.Max(0f, -sway), 0f, 0f),
        };
    }

    private static RigPose Sit(float phase, ProceduralRig rig)
    {
        var breath = MathF.Sin(phase * Tau);
        return new RigPose
        {
            BodyOffset = new Vector3(0f, -rig.SitDrop + 0.01f * breath, 0f),
            Body = new Vector3(-5f, 0f, 0f),
            Head = new Vector3(5f + 2f * breath, 0f, 0f),
            LegLeft = new Vector3(-90f, 0f, -5f),
            LegRight = new Vector3(-90f, 0f, 5f),
            ArmLeft = new Vector3(-45f, 0f, -5f),
            ArmRight = new Vector3(-45f, 0f, 5f),
        };
    }
}
