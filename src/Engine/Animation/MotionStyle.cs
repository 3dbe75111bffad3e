namespace Delvehold.Engine.Animation;

/// <summary>How a <see cref="ProceduralRig"/> moves a figure's parts while a state plays.</summary>
public enum MotionStyle
{
    /// <summary>The rest pose.</summary>
    None,

    /// <summary>Slow breathing: the body rises and falls, the arms sway a little.</summary>
    Idle,

    /// <summary>Arms and legs swing opposite each other, scaled by the rig's speed parameter.</summary>
    Walk,

    /// <summary>A wider, faster swing with a forward lean.</summary>
    Run,

    /// <summary>A melee blow: wind-up, the strike arm peaks at the clip's strike time, then recovery.</summary>
    Attack,

    /// <summary>Both arms held forward on a weapon, with a recoil kick at the clip's strike time.</summary>
    Shoot,

    /// <summary>A quick flinch backwards that settles.</summary>
    Hit,

    /// <summary>The figure falls over and ends lying on the ground.</summary>
    Death,

    /// <summary>Arms raised, small hops.</summary>
    Cheer,

    /// <summary>Side-to-side sway with alternating arms.</summary>
    Dance,

    /// <summary>Legs forward, body lowered.</summary>
    Sit,

    /// <summary>Standing with a weapon held ready in both hands, its muzzle ahead and a little down.</summary>
    ArmedIdle,

    /// <summary>A run whose legs swing as in <see cref="Run"/> while both hands keep the weapon up and ahead.</summary>
    ArmedRun,
}
