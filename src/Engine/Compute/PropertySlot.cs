using System.Numerics;

namespace Delvehold.Engine.Compute;

/// <summary>
/// One program-wide property value. Setting a scalar fills both its float and int readings, so a kernel that
/// reads an int property set with SetFloat sees the truncated value rather than garbage.
/// </summary>
internal struct PropertySlot
{
    public Vector4 Vector;
    public int Int;
    public Matrix4x4 Matrix;
    public float[]? Floats;
    public Vector4[]? Vectors;
    public int ArrayLength;
}
