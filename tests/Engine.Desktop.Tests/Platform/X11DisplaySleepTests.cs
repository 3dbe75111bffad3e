/*
 * Checks X11DisplaySleep against the X server's real screen saver, watched over a second
 * connection to the display. The observer shortens the idle timeout to one second, then the test
 * holds, lets go and reports activity in turn, reading the saver's state after each step. The
 * native calls at the end come from libX11 and from libXss, the screen saver extension's client
 * library. The user's settings are read first and put back at the end, whether or not the checks
 * pass.
 */
using System.Runtime.InteropServices;
using Delvehold.Engine.Desktop.Platform;

namespace Delvehold.Engine.Desktop.Tests.Platform;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the screen saver settings belong to the whole X server.
/// </summary>
[Collection(WindowCollection.Name)]
public class X11DisplaySleepTests
{
    // The screen saver's states as another client of the display sees them.
    private const int ScreenSaverOff = 0;
    private const int ScreenSaverOn = 1;
    /// <summary>
    /// A mode for XForceScreenSaver, not a state; that it equals ScreenSaverOff is coincidence.
    /// </summary>
    private const int ScreenSaverReset = 0;

    [WindowFact]
    public void HeldTheScreenSaverNeverStartsLetGoItStartsAndActivityEndsIt()
    {
        if (!OperatingSystem.IsLinux())
        {
            // On other systems the test passes without checking anything.
            return;
        }
        using var awake = X11DisplaySleep.TryCreate(out var reason);
        Assert.True(awake != null, reason);
        Assert.True(awake.CanSuspend, reason);
        var observer = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, observer);
        XGetScreenSaver(observer, out var timeout, out var interval, out var blanking, out var exposures);
        try
        {
            // A screen saver that starts after one idle second.
            XSetScreenSaver(observer, 1, 0, blanking, exposures);
            // Xlib buffers requests; this waits until the server has handled the new timeout, so
            // it is in force before the hold begins.
            XSync(observer, 0);

            awake.Hold();
            // Well past its second: held, it has not started.
            Thread.Sleep(2500);
            Assert.Equal(ScreenSaverOff, State(observer));

            awake.Allow();
            Assert.True(WaitForState(observer, ScreenSaverOn), "let go, the screen saver never started");

            awake.Activity();
            // Read at once, without WaitForState, so Activity must have taken effect on the server
            // by the time it returns.
            Assert.Equal(ScreenSaverOff, State(observer));
        }
        finally
        {
            // The server keeps these settings after the connection closes, so they must be
            // restored even when an assertion failed.
            XSetScreenSaver(observer, timeout, interval, blanking, exposures);
            XForceScreenSaver(observer, ScreenSaverReset);
            XSync(observer, 0);
            XCloseDisplay(observer);
        }
    }

    /// <summary>
    /// Polls up to 100 times, 100 ms apart, so it gives up after about ten seconds; a state already
    /// reached returns without sleeping.
    /// </summary>
    private static bool WaitForState(IntPtr display, int state)
    {
        // Bounded, for a busy machine; the state it waits for does not depend on how fast it comes.
        for (var i = 0; i < 100; i++)
        {
            if (State(display) == state)
            {
                return true;
            }
            Thread.Sleep(100);
        }
        return false;
    }

    private static int State(IntPtr display)
    {
        // Xlib allocates this block, so it is released with XFree, in a finally because the
        // assertion may throw.
        var info = XScreenSaverAllocInfo();
        try
        {
            // The query returns 0 when it fails, and the block then holds no state to read.
            Assert.NotEqual(0, XScreenSaverQueryInfo(display, XDefaultRootWindow(display), info));
            // XScreenSaverInfo starts with the window (a pointer-sized id), then the state.
            return Marshal.ReadInt32(info, IntPtr.Size);
        }
        finally
        {
            XFree(info);
        }
    }

    /// <summary>
    /// A null name opens the display named by the DISPLAY environment variable.
    /// </summary>
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern int XGetScreenSaver(IntPtr display, out int timeout, out int interval, out int blanking, out int exposures);

    [DllImport("libX11.so.6")]
    private static extern int XSetScreenSaver(IntPtr display, int timeout, int interval, int blanking, int exposures);

    [DllImport("libX11.so.6")]
    private static extern int XForceScreenSaver(IntPtr display, int mode);

    [DllImport("libXss.so.1")]
    private static extern IntPtr XScreenSaverAllocInfo();

    [DllImport("libXss.so.1")]
    private static extern int XScreenSaverQueryInfo(IntPtr display, IntPtr drawable, IntPtr info);
}
