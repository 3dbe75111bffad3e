using System.Numerics;
using CodeBase.UserInterface;
using CodeBase.World;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace CodeBase.WarCode;

/// <summary>
/// What the hero, its recruits and the enemies show alike: the number that pops up over a unit that is hit,
/// the health bar's fixed tilt toward the camera, and the plain colour a fallen unit turns.
/// </summary>
public static class UnitLook
{
    /// <summary>A hit the hero's side takes: red, the colour of losing health.</summary>
    public static readonly Color DamageColor = new(1f, 0f, 0f, 1f);

    /// <summary>A hit the hero's side lands on an enemy: warm yellow, which reads on every figure's dark or red body.</summary>
    public static readonly Color DealtColor = new(1f, 0.86f, 0.3f, 1f);

    /// <summary>A hit's number a little over the unit's head, at a random height and to a random side.</summary>
    public static void ShowDamage(InfoSplashPool? pool, Random random, Vector3 unit, int amount, Color color)
    {
        if (pool == null || !pool.HasDamageSplashListeners)
        {
            return;
        }
        var up = 2f + random.NextSingle() * 0.5f;
        var side = random.NextSingle() - 0.5f;
        pool.RaiseShowDamageSplash(unit + new Vector3(side, up, 0f), amount, color);
    }

    /// <summary>Keeps the bar at one tilt toward the camera whichever way its unit faces.</summary>
    public static void TiltBar(StatusBarController? bar, Vector3 rotation)
    {
        if (bar != null && bar.GameObject.ActiveInHierarchy)
        {
            bar.Transform.Rotation = MathUtil.Euler(rotation);
        }
    }

    /// <summary>
    /// Paints a fallen unit in <paramref name="corpse"/>, without texture or glow. Each renderer gets its own
    /// material, so the colour does not spread to everything that shares the unit's.
    /// </summary>
    public static void PaintCorpse(List<MeshRenderer> renderers, Color corpse)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var material = renderers[i].InstanceMaterial();
            material.MainTexture = null;
            material.Color = corpse;
            material.Emission = Color.Black;
        }
    }
}
