using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Delvehold.Engine.Compute;

/// <summary>
/// A GPU-style structured buffer of <see cref="Count"/> elements of <typeparamref name="T"/>, each
/// <see cref="Stride"/> bytes. The CPU fills it with <c>SetData</c> and reads it back with <c>GetData</c>;
/// kernels see it through a <see cref="BufferView{T}"/>, which may read the bytes as any element type of the
/// same size (a 4-byte flag record read as one 32-bit word, for instance). Dispatches run to completion before
/// they return, so a read-back always sees the work queued before it.
/// </summary>
public sealed class ComputeBuffer<T> : IBufferStorage, IDisposable where T : unmanaged
{
    private readonly byte[] bytes;

    public ComputeBuffer(int count, string name = "")
    {
        if (count <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(count), $"compute buffer '{name}' needs at least one element, not {count}");
        }
        Name = name;
        Count = count;
        Stride = Unsafe.SizeOf<T>();
        bytes = new byte[(long)count * Stride];
    }

    public string Name { get; }

    public int Count { get; }

    public int Stride { get; }

    /// <summary>False once released.</summary>
    public bool IsValid { get; private set; } = true;

    byte[] IBufferStorage.Bytes => bytes;

    /// <summary>Writes <paramref name="data"/> to the buffer from element 0.</summary>
    public void SetData(ReadOnlySpan<T> data) => SetData(data, 0, 0, data.Length);

    /// <summary>Writes <paramref name="count"/> elements of <paramref name="data"/> from
    /// <paramref name="dataStart"/> into the buffer from element <paramref name="bufferStart"/>.</summary>
    public void SetData(ReadOnlySpan<T> data, int dataStart, int bufferStart, int count)
    {
        CheckRange("write", data.Length, dataStart, bufferStart, count);
        MemoryMarshal.AsBytes(data.Slice(dataStart, count)).CopyTo(bytes.AsSpan(bufferStart * Stride));
    }

    /// <summary>Reads the buffer from element 0 into all of <paramref name="destination"/>.</summary>
    public void GetData(Span<T> destination) => GetData(destination, 0, 0, destination.Length);

    public void GetData(Span<T> destination, int destinationStart, int bufferStart, int count)
    {
        CheckRange("read", destination.Length, destinationStart, bufferStart, count);
        bytes.AsSpan(bufferStart * Stride, count * Stride).CopyTo(MemoryMarshal.AsBytes(destination.Slice(destinationStart, count)));
    }

    /// <summary>Frees the buffer; any later use of it fails.</summary>
    public void Release() => IsValid = false;

    public void Dispose() => Release();

    private void CheckRange(string verb, int managedLength, int managedStart, int bufferStart, int count)
    {
        ObjectDisposedException.ThrowIf(!IsValid, this);
        if (count < 0 || managedStart < 0 || bufferStart < 0
            || (long)managedStart + count > managedLength || (long)bufferStart + count > Count)
        {
            throw new ArgumentOutOfRangeException(nameof(count),
                $"cannot {verb} {count} elements at buffer element {bufferStart} (array element {managedStart}, array of {managedLength}) of compute buffer '{Name}' of {Count} elements");
        }
    }
}
