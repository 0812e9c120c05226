using System.Runtime.InteropServices;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>
/// The desktop's work area (the screen less its panels and docks), as the window manager publishes it in the
/// root window's _NET_WORKAREA property. Absent without X, without a window manager that sets it, or on error.
/// </summary>
internal static partial class X11WorkArea
{
    private const nint AnyPropertyType = 0;

    /// <summary>The work area of the first desktop in screen pixels, or null when none is published.</summary>
    public static (int X, int Y, int Width, int Height)? Read()
    {
        try
        {
            return ReadFromServer();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static unsafe (int X, int Y, int Width, int Height)? ReadFromServer()
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            var atom = XInternAtom(display, "_NET_WORKAREA", 1);
            if (atom == 0)
            {
                return null;
            }

            var status = XGetWindowProperty(
                display, XDefaultRootWindow(display), atom, 0, 4, 0, AnyPropertyType,
                out _, out var format, out var items, out _, out var data);
            if (data == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                // Format 32 items arrive as C longs, whatever their width on this machine.
                if (status != 0 || format != 32 || items < 4)
                {
                    return null;
                }

                var values = (nint*)data;
                var (x, y, width, height) = ((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
                return width > 0 && height > 0 ? (x, y, width, height) : null;
            }
            finally
            {
                _ = XFree(data);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(
        IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nint requestedType,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);
}
