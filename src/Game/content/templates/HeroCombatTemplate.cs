using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering.Particles;

namespace CodeBase.Content.Templates;

/// <summary>The hero's fighting part: the attack component and the flamethrower's flame at its muzzle.</summary>
public static class HeroCombatTemplate
{
    public static PlayerAttack Add(GameObject root, PlayerController controller)
    {
        var attack = root.AddComponent<PlayerAttack>();
        attack.playerController = controller;
        controller.playerAttack = attack;
        var muzzle = controller.itemSelector?.GetShotPosition(ItemType.Flamethrower);
        if (muzzle != null)
        {
            attack.flame = Flame(muzzle.GameObject);
        }
        return attack;
    }

    /// <summary>A roaring cone of fire along the muzzle's right axis, as long as the flamethrower's reach.</summary>
    private static ParticleSystem Flame(GameObject muzzle)
    {
        var holder = muzzle.CreateChild("Flame");
        // The particle cone opens along its own forward axis; the muzzle fires along its right.
        holder.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        var flame = holder.AddComponent<ParticleSystem>();
        flame.PlayOnAwake = false;
        flame.Looping = true;
        flame.Duration = 1f;
        flame.RateOverTime = 70f;
        flame.MaxParticles = 80;
        flame.StartLifetime = ParticleRange.Between(0.35f, 0.55f);
        flame.StartSpeed = ParticleRange.Between(9f, 13f);
        flame.StartSize = ParticleRange.Between(0.2f, 0.35f);
        flame.StartColor = Color.FromHex("#FFE27A");
        flame.StartColorMax = Color.FromHex("#FF9A3C");
        flame.EndSizeMultiplier = 4f;
        flame.EndColorMultiplier = new Color(1f, 0.25f, 0.1f, 0f);
        flame.Shape = new ParticleShape { Type = ParticleShapeType.Cone, Angle = 12f, Radius = 0.05f };
        flame.SimulationSpace = ParticleSimulationSpace.World;
        flame.BlendMode = ParticleBlendMode.Additive;
        return flame;
    }
}
