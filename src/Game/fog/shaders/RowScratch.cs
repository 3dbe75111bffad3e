/// <summary>
/// A per-thread row of floats for kernels that build a row before storing it. It starts wide enough for
/// the fog's rows, so a worker that first meets a wider kernel late does not allocate in the middle of play.
/// </summary>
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
            buffer = new float[Math.Max(length, 4096)];
        }
        return buffer.AsSpan(0, length);
    }
}
