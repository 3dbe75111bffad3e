using System.Numerics;

namespace Delvehold.Engine.Rendering.Particles;

/// <summary>The emitter's shape, in the system's local space (the cone opens along +z).</summary>
public sealed class ParticleShape
{
    public ParticleShapeType Type { get; set; } = ParticleShapeType.Point;

    /// <summary>Sphere radius, or the radius of the cone's base disc (0 for a cone from a point).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>The cone's half-angle in degrees, from its axis to its side.</summary>
    public float Angle { get; set; } = 25f;

    /// <summary>Born on the sphere's surface or the disc's rim rather than anywhere inside.</summary>
    public bool EmitFromSurface { get; set; }

    /// <summary>A birth point and a unit direction of travel.</summary>
    public void Sample(Random random, out Vector3 position, out Vector3 direction)
    {
        switch (Type)
        {
            case ParticleShapeType.Sphere:
                direction = RandomDirection(random);
                var distance = EmitFromSurface ? Radius : Radius * MathF.Cbrt(random.NextSingle());
                position = direction * distance;
                return;
            case ParticleShapeType.Cone:
                SampleCone(random, out position, out direction);
                return;
            default:
                position = Vector3.Zero;
                direction = RandomDirection(random);
                return;
        }
    }

    private void SampleCone(Random random, out Vector3 position, out Vector3 direction)
    {
        var angle = Math.Clamp(Angle, 0f, 89.9f) * (MathF.PI / 180f);
        var spin = random.NextSingle() * MathF.PI * 2f;
        var radial = new Vector3(MathF.Cos(spin), MathF.Sin(spin), 0f);
        if (Radius > 0f)
        {
            // Area-uniform on the disc; the further out a particle starts, the more it leans out, as in a real nozzle.
            var fraction = EmitFromSurface ? 1f : MathF.Sqrt(random.NextSingle());
            position = radial * (Radius * fraction);
            var tilt = angle * fraction;
            direction = Vector3.Normalize(radial * MathF.Sin(tilt) + Vector3.UnitZ * MathF.Cos(tilt));
            return;
        }
        // From a point: uniform over the cap of directions within the angle.
        position = Vector3.Zero;
        var cosTilt = 1f - random.NextSingle() * (1f - MathF.Cos(angle));
        var sinTilt = MathF.Sqrt(MathF.Max(0f, 1f - cosTilt * cosTilt));
        direction = radial * sinTilt + Vector3.UnitZ * cosTilt;
    }

    private static Vector3 RandomDirection(Random random)
    {
        var z = random.NextSingle() * 2f - 1f;
        var spin = random.NextSingle() * MathF.PI * 2f;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(spin), r * MathF.Sin(spin), z);
    }
}
