/*
 * Turns a keep-awake wish into a suspend request to the X server. SetKeepAwake acts only when the
 * wish differs from IsSuspended, going through Suspend or Release. Suspend opens the connection
 * held in display, and Release, which Dispose also uses, resumes the screensaver and closes it. A
 * missing library surfaces as an exception from the first native call into it, caught in the two
 * public methods.
 */
using System.Runtime.InteropServices;
using BrickVolley.Engine.Device;
using BrickVolley.Engine.Raylib.Diagnostics;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>
/// Holds off the X screensaver and display power saving while the game's window is open, through the
/// screensaver extension's suspend request. The suspension belongs to a connection of its own, so it ends
/// when this is disposed or the process dies, and never outlives the game.
/// </summary>
internal sealed partial class X11ScreenSaver : IScreenSleepControl, IDisposable
{
    /// <summary>
    /// Zero while no connection is open; CloseDisplay resets it so a closed pointer is not used
    /// again.
    /// </summary>
    private IntPtr display;

    public bool IsSuspended { get; private set; }

    public bool SetKeepAwake(bool keepAwake)
    {
        // The server counts suspend requests per client, so a repeated one would need a second
        // resume to undo it.
        if (keepAwake == IsSuspended)
        {
            return true;
        }

        try
        {
            if (keepAwake)
            {
                return Suspend();
            }

            Release();
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            BackendLog.Info("No X screensaver extension library (" + ex.Message + "); the screensaver is left alone");
            return false;
        }
    }

    public void Dispose()
    {
        try
        {
            Release();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Nothing was suspended without the library.
        }
    }

    private bool Suspend()
    {
        // May already be open: without libXss the query below throws after the open, and the next
        // try reuses that connection.
        if (display == IntPtr.Zero)
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                BackendLog.Info("No X display to hold the screensaver off on");
                return false;
            }
        }

        if (XScreenSaverQueryExtension(display, out _, out _) == 0)
        {
            BackendLog.Info("The X server has no screensaver extension; the screensaver is left alone");
            CloseDisplay();
            return false;
        }

        XScreenSaverSuspend(display, 1);
        // Xlib buffers requests, and nothing else on this connection would push this one out.
        _ = XFlush(display);
        IsSuspended = true;
        BackendLog.Info("Screensaver held off while the game runs");
        return true;
    }

    private void Release()
    {
        if (display == IntPtr.Zero)
        {
            return;
        }

        // Skipping libXss when nothing is suspended lets a connection left by a failed Suspend
        // still be closed.
        if (IsSuspended)
        {
            XScreenSaverSuspend(display, 0);
            _ = XFlush(display);
            IsSuspended = false;
        }

        CloseDisplay();
    }

    private void CloseDisplay()
    {
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXss.so.1")]
    private static partial int XScreenSaverQueryExtension(IntPtr display, out int eventBase, out int errorBase);

    [LibraryImport("libXss.so.1")]
    private static partial void XScreenSaverSuspend(IntPtr display, int suspend);
}
