using System.Runtime.InteropServices;

// The record keeps the lower-case name and fields of the check kernel's result buffer, which declares it so.
#pragma warning disable CS8981, IDE1006

/// <summary>
/// A bool as four bytes, the element of the fog check's result buffer. The check kernel writes all 32 bits
/// set for true; only a first byte of 255 reads as true, so a stray 1 is not mistaken for fog.
/// </summary>
[StructLayout(LayoutKind.Sequential, Size = 4)]
public struct blittableboolean
{
    public byte boolValue;
    public byte padding1;
    public byte padding2;
    public byte padding3;

    public blittableboolean(bool value)
    {
        boolValue = value ? (byte)1 : (byte)0;
        padding1 = 0;
        padding2 = 0;
        padding3 = 0;
    }

    public static explicit operator blittableboolean(bool value) => new(value);

    public static implicit operator bool(blittableboolean value) => value.boolValue == 255;

    public override readonly string ToString() => boolValue == 255 ? "true" : "false";
}
