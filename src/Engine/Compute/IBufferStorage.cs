namespace Delvehold.Engine.Compute;

/// <summary>What a kernel binding needs of a buffer, whatever its element type.</summary>
internal interface IBufferStorage
{
    string Name { get; }

    int Count { get; }

    int Stride { get; }

    bool IsValid { get; }

    byte[] Bytes { get; }
}
