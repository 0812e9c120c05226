using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>
/// Catches the loss of the X connection (the window killed with xkill or xdotool, the X server gone). The X
/// library then calls its I/O error handler and ends the process straight after, so the game's only chance to
/// save and say why is inside that handler: it goes through <see cref="FatalExit"/>. GLFW opens the same
/// libX11, so the process-wide handler covers the window's connection.
/// </summary>
internal static unsafe partial class X11IoErrors
{
    public const int ExitCode = 1;

    private static bool installed;

    /// <summary>Installs the handler (once; does nothing off Linux or without the X library).</summary>
    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = XSetIOErrorHandler(&OnIoError);
            installed = true;
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIoError(IntPtr display)
    {
        FatalExit.Now(
            $"The connection to the X display {Environment.GetEnvironmentVariable("DISPLAY")} was lost (the window was killed or the X server went away); the game is closing",
            ExitCode);
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
