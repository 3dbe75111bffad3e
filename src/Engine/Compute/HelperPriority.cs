using System.Runtime.InteropServices;

namespace Delvehold.Engine.Compute;

/// <summary>
/// Lowers the scheduling priority of the thread it is called on. The compute helpers work the fog beside
/// the frame: on a machine with its cores busy, their work should wait for the frame's threads (the game's
/// own and the rasteriser's), never the other way round, and the fog then only comes a little later.
/// </summary>
internal static partial class HelperPriority
{
    // A nice value the kernel gives about a tenth of a normal thread's share when cores are contended.
    private const int Niceness = 10;

    private const int ProcessPriority = 0;

    /// <summary>Called on a helper thread as it starts. A priority the system refuses leaves the thread as it was.</summary>
    public static void LowerCurrentThread()
    {
        if (OperatingSystem.IsLinux())
        {
            // On Linux a thread's nice value is its own, set by its thread id; the runtime's thread
            // priority does nothing there.
            try
            {
                SetPriority(ProcessPriority, GetThreadId(), Niceness);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
            return;
        }
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
    }

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();
}
