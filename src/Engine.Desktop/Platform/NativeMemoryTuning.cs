using System.Runtime.InteropServices;

namespace Delvehold.Engine.Desktop.Platform;

/// <summary>
/// On glibc, the allocator hands freed memory back to the system as soon as the top of the heap is free.
/// The software GL driver allocates and frees large buffers every frame, so each frame paid for fresh
/// pages; raising the trim threshold and the top pad keeps them, which measured 1.5 to 3 times faster.
/// </summary>
internal static partial class NativeMemoryTuning
{
    private const int TrimThreshold = -1;
    private const int TopPad = -2;

    public static bool Apply()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            var trim = mallopt(TrimThreshold, 512 * 1024 * 1024);
            var pad = mallopt(TopPad, 64 * 1024 * 1024);
            return trim == 1 && pad == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, for one): nothing to tune.
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
