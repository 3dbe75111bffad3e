using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Effects;
using Delvehold.Engine.Animation;
using Delvehold.Engine.Core;

namespace CodeBase.DummyCode;

/// <summary>
/// Between an idle figure and its animator: walking speed, which of the idle poses it holds, and dust
/// where its feet come down. Shared by the base's villagers and the recruits standing in the yard.
/// </summary>
public sealed class DummyAnimatorController : Component
{
    public const float SpeedDampTime = 0.1f;

    /// <summary>How many idle poses the animator tells apart by "Rnd".</summary>
    public const int PoseCount = 4;

    private static readonly int SpeedKey = Animator.StringToHash("Speed");
    private static readonly int RndKey = Animator.StringToHash("Rnd");

    public Animator? dummyAnimator;
    public Transform? leftStep;
    public Transform? rightStep;

    private ParticlePool? particlePool;

    public void Construct(ParticlePool _particlePool) => particlePool = _particlePool;

    public void SetSpeed(float _speed) => dummyAnimator?.SetFloat(SpeedKey, _speed, SpeedDampTime, Time.DeltaTime);

    public void StopMove() => dummyAnimator?.SetFloat(SpeedKey, 0f);

    /// <summary>Picks one of the idle poses at random; the same pose may come up again.</summary>
    public void SetRandomKey() => dummyAnimator?.SetFloat(RndKey, World.Random.Next(PoseCount));

    /// <summary>Clip event: the right foot touches the ground.</summary>
    public void FootR() => Step(rightStep);

    /// <summary>Clip event: the left foot touches the ground.</summary>
    public void FootL() => Step(leftStep);

    private void Step(Transform? foot)
    {
        if (foot != null && particlePool != null && particlePool.HasPlayParticleListeners)
        {
            particlePool.RaisePlayParticle(foot.Position, ParticleType.Step);
        }
    }
}
