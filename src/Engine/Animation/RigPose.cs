using System.Numerics;

namespace Delvehold.Engine.Animation;

/// <summary>
/// Offsets from a figure's rest pose: a shift of the body pivot in its parent's space, and Euler angles in
/// degrees for each part about its own joint. With limbs hanging down, a negative x angle swings a limb forward
/// and a positive one backward; a negative z angle moves a limb towards the figure's left.
/// </summary>
public struct RigPose : IEquatable<RigPose>
{
    public Vector3 BodyOffset;
    public Vector3 Body;
    public Vector3 Head;
    public Vector3 ArmLeft;
    public Vector3 ArmRight;
    public Vector3 LegLeft;
    public Vector3 LegRight;
    public Vector3 Weapon;

    public readonly bool Equals(RigPose other) =>
        BodyOffset == other.BodyOffset && Body == other.Body && Head == other.Head && ArmLeft == other.ArmLeft &&
        ArmRight == other.ArmRight && LegLeft == other.LegLeft && LegRight == other.LegRight && Weapon == other.Weapon;

    public override readonly bool Equals(object? obj) => obj is RigPose other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(BodyOffset, Body, Head, ArmLeft, ArmRight, LegLeft, LegRight, Weapon);

    public static bool operator ==(RigPose a, RigPose b) => a.Equals(b);

    public static bool operator !=(RigPose a, RigPose b) => !a.Equals(b);

    public static RigPose Lerp(in RigPose a, in RigPose b, float t) => new()
    {
        BodyOffset = Vector3.Lerp(a.BodyOffset, b.BodyOffset, t),
        Body = Vector3.Lerp(a.Body, b.Body, t),
        Head = Vector3.Lerp(a.Head, b.Head, t),
        ArmLeft = Vector3.Lerp(a.ArmLeft, b.ArmLeft, t),
        ArmRight = Vector3.Lerp(a.ArmRight, b.ArmRight, t),
        LegLeft = Vector3.Lerp(a.LegLeft, b.LegLeft, t),
        LegRight = Vector3.Lerp(a.LegRight, b.LegRight, t),
        Weapon = Vector3.Lerp(a.Weapon, b.Weapon, t),
    };
}
