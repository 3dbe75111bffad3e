using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Delvehold.Engine.Compute;

/// <summary>
/// A kernel's read and write access to a bound buffer, as elements of <typeparamref name="T"/>. Loads past
/// the end read a zero element and stores past the end are discarded, as on a GPU.
/// </summary>
public readonly struct BufferView<T> where T : unmanaged
{
    private readonly byte[] bytes;

    internal BufferView(byte[] bytes, int length)
    {
        this.bytes = bytes;
        Length = length;
    }

    public int Length { get; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Load(int index)
    {
        if ((uint)index >= (uint)Length)
        {
            return default;
        }
        return Unsafe.ReadUnaligned<T>(ref bytes[index * Unsafe.SizeOf<T>()]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Store(int index, T value)
    {
        if ((uint)index >= (uint)Length)
        {
            return;
        }
        Unsafe.WriteUnaligned(ref bytes[index * Unsafe.SizeOf<T>()], value);
    }

    /// <summary>All elements, for loops and interlocked updates; indexing past the end throws here.</summary>
    public Span<T> AsSpan() => MemoryMarshal.Cast<byte, T>(bytes.AsSpan(0, Length * Unsafe.SizeOf<T>()));
}
