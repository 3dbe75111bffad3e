namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>
/// Tiles of a reveal mask drawn as one quad: columns <see cref="X0"/> to <see cref="X1"/> and rows
/// <see cref="Y0"/> to <see cref="Y1"/> (the ends excluded), all of one mask value or all mixed.
/// </summary>
internal struct TileRect
{
    public int X0;
    public int X1;
    public int Y0;
    public int Y1;
    public bool Uniform;

    /// <summary>The mask byte of every tile, when <see cref="Uniform"/>.</summary>
    public byte Value;
}
