/*
 * Keys particle effects by occasion, such as a bullet hit or a step.
 */
namespace CodeBase.CommonCode;

public enum ParticleType
{
    None = 0,
    HitBullet = 1,
    Treat = 2,
    DeathPuddle = 3,
    Step = 4,
    Shot = 5,
}
