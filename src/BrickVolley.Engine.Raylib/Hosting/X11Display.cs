using System.Runtime.InteropServices;

namespace BrickVolley.Engine.Raylib;

/// <summary>
/// Checks that the X server named by DISPLAY answers before raylib tries it: raylib's window set-up does not
/// survive a failed connection (the process crashes), so a stale DISPLAY must be caught here.
/// </summary>
internal static partial class X11Display
{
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

        _ = XCloseDisplay(display);
        return true;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
