using System.Numerics;
using System.Runtime.InteropServices;

/// <summary>One vision source as the fog pass reads it from its buffer: 16 bytes, the range, then the position.</summary>
[StructLayout(LayoutKind.Explicit, Size = 16)]
public struct VisionPoint
{
    /// <summary>How far the source sees, in world units across the floor.</summary>
    [FieldOffset(0)]
    public float m_Range;

    [FieldOffset(4)]
    public Vector3 m_Position;
}
