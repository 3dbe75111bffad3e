using System.Numerics;
using Delvehold.Engine.Cameras;
using Delvehold.Engine.Core;
using Delvehold.Engine.Injection;

namespace CodeBase.Effects;

/// <summary>
/// The desktop's vibrator: a pulse becomes a short, small shake of where the cameras look, and also a
/// gamepad rumble when the backend registered an <see cref="IGamepadRumble"/> in the container. The
/// game-wide installer registers it as the game's vibration device. Switching vibration off in the
/// settings stops a shake or rumble that is still running.
/// </summary>
public sealed class CameraShakeVibrator : Component, IVibrator
{
    /// <summary>The pulse of a plain "vibrate" call, which on a phone is the device's own default.</summary>
    public const long DefaultPulse = 200;

    public VirtualCamera[] cameras = Array.Empty<VirtualCamera>();

    /// <summary>How far, in world units, the look point wanders at most while shaking.</summary>
    public float amplitude = 0.06f;

    // Its own source, so a shake never shifts the draws of the game's seeded random.
    private readonly Random shakeRandom = new(4217);
    private Vector3[] restOffsets = Array.Empty<Vector3>();
    private long[] pattern = Array.Empty<long>();
    private int patternIndex = -1;
    private int repeatFrom = -1;
    private float segmentLeft;
    private float shakeLeft;

    private IGamepadRumble? gamepad;

    public bool IsShaking => shakeLeft > 0f;

    /// <summary>Whether a pulse or a pattern is still running.</summary>
    public bool IsBusy => shakeLeft > 0f || patternIndex >= 0;

    /// <summary>The gamepad is optional: a machine without one only shakes the view.</summary>
    public void Construct(DiContainer container) =>
        gamepad = container.TryResolve(typeof(IGamepadRumble), out var rumble) ? (IGamepadRumble)rumble : null;

    public void Vibrate(long milliseconds)
    {
        patternIndex = -1;
        Pulse(milliseconds);
    }

    public void Vibrate() => Vibrate(DefaultPulse);

    public void Vibrate(long[] _pattern, int repeat)
    {
        if (_pattern.Length == 0)
        {
            return;
        }
        pattern = _pattern;
        repeatFrom = repeat >= 0 && repeat < _pattern.Length ? repeat : -1;
        patternIndex = 0;
        segmentLeft = pattern[0] / 1000f;
        shakeLeft = 0f;
    }

    public void Cancel()
    {
        patternIndex = -1;
        shakeLeft = 0f;
        Settle();
        gamepad?.Stop();
    }

    protected override void Awake()
    {
        restOffsets = new Vector3[cameras.Length];
        for (var i = 0; i < cameras.Length; i++)
        {
            restOffsets[i] = cameras[i].LookOffset;
        }
    }

    protected override void LateUpdate()
    {
        // Pulses are lengths of real time, like a phone's motor: a frozen game still feels them end.
        var dt = Time.UnscaledDeltaTime;
        if (!VibrationController.CanVibration)
        {
            // The setting went off from wherever it was switched: what still runs stops now.
            if (IsBusy)
            {
                Cancel();
            }
            return;
        }
        StepPattern(dt);
        if (shakeLeft <= 0f)
        {
            return;
        }
        shakeLeft -= dt;
        if (shakeLeft <= 0f)
        {
            Settle();
            return;
        }
        for (var i = 0; i < cameras.Length; i++)
        {
            var jitter = new Vector3(Jitter(), Jitter() * 0.5f, Jitter()) * amplitude;
            cameras[i].LookOffset = restOffsets[i] + jitter;
        }
    }

    private void StepPattern(float dt)
    {
        if (patternIndex < 0)
        {
            return;
        }
        segmentLeft -= dt;
        while (segmentLeft <= 0f)
        {
            patternIndex++;
            if (patternIndex >= pattern.Length)
            {
                if (repeatFrom < 0)
                {
                    patternIndex = -1;
                    return;
                }
                patternIndex = repeatFrom;
            }
            var length = pattern[patternIndex];
            segmentLeft += MathF.Max(length / 1000f, 0.001f);
            // Even entries are pauses, odd ones pulses.
            if (patternIndex % 2 == 1)
            {
                Pulse(length);
            }
        }
    }

    private void Pulse(long milliseconds)
    {
        if (milliseconds <= 0)
        {
            return;
        }
        shakeLeft = MathF.Max(shakeLeft, milliseconds / 1000f);
        gamepad?.Rumble(milliseconds);
    }

    private float Jitter() => (float)(shakeRandom.NextDouble() * 2.0 - 1.0);

    private void Settle()
    {
        for (var i = 0; i < cameras.Length; i++)
        {
            cameras[i].LookOffset = restOffsets[i];
        }
    }
}
