/// <summary>A per-thread row of floats for kernels that build a row before storing it; grows, never shrinks.</summary>
internal static class RowScratch
{
    [ThreadStatic]
    private static float[]? first;

    [ThreadStatic]
    private static float[]? second;

    public static Span<float> First(int length) => Take(ref first, length);

    public static Span<float> Second(int length) => Take(ref second, length);

    private static Span<float> Take(ref float[]? buffer, int length)
    {
        if (buffer == null || buffer.Length < length)
        {
            buffer = new float[Math.Max(length, 256)];
        }
        return buffer.AsSpan(0, length);
    }
}
