using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace BrickVolley.Engine.Raylib.Audio;

/// <summary>
/// Keeps the ALSA library quiet while the sound device opens. On a machine with no sound server and no
/// sound card, the mixer's ALSA probe makes libasound print about thirty lines straight to stderr, past our
/// log; the one warning the backend writes says all that matters. ALSA's own error handler is restored
/// afterwards, so later errors still show.
/// </summary>
internal static unsafe partial class AlsaErrorSilencer
{
    private const string Library = "libasound.so.2";

    /// <summary>Runs <paramref name="open"/> with ALSA's error messages dropped (does nothing special off Linux or without ALSA).</summary>
    public static void While(Action open)
    {
        var silenced = OperatingSystem.IsLinux() && TrySetHandler(&Ignore);
        try
        {
            open();
        }
        finally
        {
            if (silenced)
            {
                TrySetHandler(null);
            }
        }
    }

    private static bool TrySetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler)
    {
        try
        {
            // A null handler puts back ALSA's default, which prints to stderr.
            return SetErrorHandler(handler) == 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    // ALSA calls this as a variadic function; a handler that ignores every argument may be declared without them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
