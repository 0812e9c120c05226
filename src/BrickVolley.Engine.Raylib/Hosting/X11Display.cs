using System.Runtime.InteropServices;

namespace BrickVolley.Engine.Raylib;

/// <summary>
/// Checks that the X server named by DISPLAY answers before raylib tries it: raylib's window set-up does not
/// survive a failed connection (it carries on and crashes), so a stale DISPLAY must be caught here. The probe's
/// connection stays open until the window is up: an X server resets when its last client leaves, and a window
/// library connecting during that reset fails, so closing the probe first turned a good display into a crash.
/// </summary>
internal static partial class X11Display
{
    /// <summary>
    /// Opens a connection to DISPLAY. False when no server answers. True with <paramref name="connection"/> set
    /// (dispose it once the window is open); also true, with none, when the X library is missing (then GLFW decides).
    /// </summary>
    public static bool TryConnect(out IDisposable? connection)
    {
        connection = null;
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            return true;
        }

        if (display == IntPtr.Zero)
        {
            return false;
        }

        connection = new Connection(display);
        return true;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr display = display;

        public void Dispose()
        {
            if (display != IntPtr.Zero)
            {
                _ = XCloseDisplay(display);
                display = IntPtr.Zero;
            }
        }
    }
}
