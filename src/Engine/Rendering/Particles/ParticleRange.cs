namespace Delvehold.Engine.Rendering.Particles;

/// <summary>A start value of a particle: a constant, or a fresh random pick from min to max for every particle.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float constant) => new(constant, constant);

    public static ParticleRange Between(float min, float max) => new(min, max);

    public bool IsConstant => Min == Max;

    public float Pick(Random random) => IsConstant ? Min : Min + (Max - Min) * random.NextSingle();
}
