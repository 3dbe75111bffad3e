namespace Delvehold.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next step (divided by mass, times the step's time).</summary>
    Force,

    /// <summary>An acceleration over the next step, whatever the mass.</summary>
    Acceleration,

    /// <summary>A kick: the velocity changes at once by the vector divided by mass.</summary>
    Impulse,

    /// <summary>The velocity changes at once by the vector, whatever the mass.</summary>
    VelocityChange,
}
