using System.Runtime.InteropServices;

namespace Delvehold.Engine.Desktop.Platform;

/// <summary>
/// Holds off the X11 screen saver and display power saving through the X screen-saver extension
/// (libXss), suspending it on a connection of our own; where the server lacks the extension, the idle
/// timer is started over now and then instead. Both libraries are loaded at run time, so a machine
/// without them only loses this.
/// </summary>
public sealed class X11DisplaySleep : IDisplaySleep
{
    private readonly IntPtr x11;
    private readonly IntPtr xss;
    private readonly IntPtr display;
    private readonly XCall closeDisplay;
    private readonly XSyncCall sync;
    private readonly XCall resetScreenSaver;
    private readonly XSuspend? suspend;
    private bool held;
    private bool disposed;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpen(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCall(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XQuery(IntPtr display, out int first, out int second);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void XSuspend(IntPtr display, int suspend);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XSyncCall(IntPtr display, int discard);

    private X11DisplaySleep(IntPtr x11, IntPtr xss, IntPtr display, XCall closeDisplay, XSyncCall sync, XCall resetScreenSaver, XSuspend? suspend)
    {
        this.x11 = x11;
        this.xss = xss;
        this.display = display;
        this.closeDisplay = closeDisplay;
        this.sync = sync;
        this.resetScreenSaver = resetScreenSaver;
        this.suspend = suspend;
    }

    /// <summary>Whether the server's screen saver is suspended outright, rather than only reset from time to time.</summary>
    public bool CanSuspend => suspend != null;

    /// <summary>Connects to the display in DISPLAY; null, with the reason, when the libraries or the display are missing.</summary>
    public static X11DisplaySleep? TryCreate(out string reason)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
        {
            reason = "libX11 is not installed";
            return null;
        }
        if (!Export<XOpen>(x11, "XOpenDisplay", out var open) || !Export<XCall>(x11, "XCloseDisplay", out var close)
            || !Export<XSyncCall>(x11, "XSync", out var sync) || !Export<XCall>(x11, "XResetScreenSaver", out var reset))
        {
            NativeLibrary.Free(x11);
            reason = "libX11 lacks the screen-saver calls";
            return null;
        }
        var display = open!(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            NativeLibrary.Free(x11);
            reason = "the X display could not be opened";
            return null;
        }
        var xss = IntPtr.Zero;
        XSuspend? suspend = null;
        reason = "";
        if (!NativeLibrary.TryLoad("libXss.so.1", out xss) && !NativeLibrary.TryLoad("libXss.so", out xss))
        {
            reason = "libXss is not installed";
        }
        else if (!Export<XQuery>(xss, "XScreenSaverQueryExtension", out var hasExtension) || !Export<XQuery>(xss, "XScreenSaverQueryVersion", out var version)
                 || !Export(xss, "XScreenSaverSuspend", out suspend))
        {
            reason = "libXss lacks XScreenSaverSuspend";
        }
        // Asked first: a request for an extension the server lacks would be an X error, and Xlib ends the
        // program on those by default.
        else if (hasExtension!(display, out _, out _) == 0 || version!(display, out var major, out var minor) == 0 || (major, minor).CompareTo((1, 1)) < 0)
        {
            suspend = null;
            reason = "the X server has no screen-saver extension 1.1";
        }
        if (suspend == null && xss != IntPtr.Zero)
        {
            NativeLibrary.Free(xss);
            xss = IntPtr.Zero;
        }
        return new X11DisplaySleep(x11, xss, display, close!, sync!, reset!, suspend);
    }

    public void Hold()
    {
        if (disposed || held)
        {
            return;
        }
        held = true;
        suspend?.Invoke(display, 1);
        resetScreenSaver(display);
        Sync();
    }

    public void Allow()
    {
        if (disposed || !held)
        {
            return;
        }
        held = false;
        suspend?.Invoke(display, 0);
        Sync();
    }

    public void Activity()
    {
        if (disposed)
        {
            return;
        }
        resetScreenSaver(display);
        Sync();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        Allow();
        disposed = true;
        // Closing the connection would end the suspension anyway; it is lifted above so the order is plain.
        closeDisplay(display);
        if (xss != IntPtr.Zero)
        {
            NativeLibrary.Free(xss);
        }
        NativeLibrary.Free(x11);
    }

    /// <summary>Waits until the server has taken the requests, so the change is in force when the call returns.</summary>
    private void Sync() => sync(display, 0);

    private static bool Export<T>(IntPtr library, string name, out T? call) where T : Delegate
    {
        if (NativeLibrary.TryGetExport(library, name, out var address))
        {
            call = Marshal.GetDelegateForFunctionPointer<T>(address);
            return true;
        }
        call = null;
        return false;
    }
}
