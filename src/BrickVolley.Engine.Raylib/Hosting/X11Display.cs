using System.Runtime.InteropServices;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>
/// Checks that the X server named by DISPLAY answers before raylib tries it: raylib's window set-up does not
/// survive a failed connection (it carries on and crashes), so a stale DISPLAY must be caught here. The probe's
/// connection stays open until <see cref="ReleaseProbe"/>, called once the window is up: an X server resets when
/// its last client leaves, and a window library connecting during that reset fails, so closing the probe first
/// turned a good display into a crash.
/// </summary>
internal static partial class X11Display
{
    private static readonly Lock Gate = new();
    private static IntPtr probe;

    /// <summary>True when an X connection opens; also true when the X library is missing (then GLFW decides).</summary>
    public static bool Answers()
    {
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

        lock (Gate)
        {
            if (probe != IntPtr.Zero)
            {
                _ = XCloseDisplay(probe);
            }

            probe = display;
        }

        return true;
    }

    /// <summary>Closes the probe's connection (the window holds its own by now, so the server keeps a client).</summary>
    public static void ReleaseProbe()
    {
        lock (Gate)
        {
            if (probe != IntPtr.Zero)
            {
                _ = XCloseDisplay(probe);
                probe = IntPtr.Zero;
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
