namespace Delvehold.Engine.Compute;

/// <summary>The precision a texture keeps its written values at.</summary>
internal enum TexelEncoding
{
    Float,
    Half,
    Unorm8,
    Unorm16,
}
