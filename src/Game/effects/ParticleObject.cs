using System.Collections;
using CodeBase.CommonCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Rendering.Particles;

namespace CodeBase.Effects;

/// <summary>One pooled effect: plays once where it stands, busy for its effect's duration in real time.</summary>
public sealed class ParticleObject : Component
{
    public ParticleType particleType;
    public ParticleSystem? particleEffect;

    private readonly WaitForSecondsRealtime playWait = new(0f);

    public ParticleType GetParticleType => particleType;

    public bool IsBusy { get; private set; }

    /// <summary>Plays the effect once; it stays busy for the effect's duration even while the game is paused.</summary>
    public void Play()
    {
        if (particleEffect == null)
        {
            return;
        }
        StartRoutine(PlayRoutine(particleEffect));
    }

    protected override void Awake() => particleEffect?.GameObject.SetActive(false);

    private IEnumerator PlayRoutine(ParticleSystem effect)
    {
        IsBusy = true;
        effect.GameObject.SetActive(true);
        effect.Play();
        playWait.Seconds = effect.Duration;
        yield return playWait;
        effect.GameObject.SetActive(false);
        IsBusy = false;
    }
}
