using System.Numerics;
using CodeBase.WarCode;
using Delvehold.Engine.Core;

namespace Delvehold.Game.Benchmarks;

/// <summary>Stands in for the hero: an ally that runs in a circle so every enemy keeps chasing it, and never dies.</summary>
internal sealed class Bait : Component, ITarget
{
    public float radius = 6f;
    public float speed = 0.6f;
    private float angle;

    public Transform TargetTransform => Transform;

    public Transform ShotTarget => Transform;

    public bool IsAlive => true;

    public void GetDamage(int _damage)
    {
    }

    public void Treat(int _health)
    {
    }

    public void SelectTarget(bool _select)
    {
    }

    protected override void Update()
    {
        angle += speed * Time.DeltaTime;
        Transform.Position = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }
}
