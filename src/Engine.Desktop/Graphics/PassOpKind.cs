namespace Delvehold.Engine.Desktop.Graphics;

internal enum PassOpKind : byte
{
    /// <summary>A batch of plain surfaces, drawn with its program.</summary>
    Batch,

    /// <summary>A batch of silhouettes, laid over the picture with the depth test off.</summary>
    Overlay,

    /// <summary>A renderer drawn on its own.</summary>
    Single,
}
