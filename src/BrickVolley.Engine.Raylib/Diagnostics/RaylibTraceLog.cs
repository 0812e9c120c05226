using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BrickVolley.Engine.Raylib.Hosting;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Diagnostics;

/// <summary>
/// Sends raylib's own log lines (warnings and worse) to <see cref="BackendLog"/> instead of stdout. While the
/// window opens, info lines are let through to this callback only to pick up the GL renderer name.
/// </summary>
internal static unsafe class RaylibTraceLog
{
    private const string RendererMarker = "> Renderer:";

    private static readonly Lock HeldLock = new();

    // raylib reports these while opening the window and then carries on into calls that crash (GL functions
    // never loaded, a window that was never made); the message is the last moment the failure can be turned into
    // a clear exit. GLFW's own errors come first, as "GLFW: Error: <code> Description: ...": no display (65550),
    // no GL of the kind asked for (65542, 65543) or no usable pixel format (65545) all end the window.
    private static readonly string[] FatalOpenFailures =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "GLAD: Cannot load OpenGL extensions",
        "PLATFORM: Failed to initialize graphic",
        "GLFW: Error: 65542 ",
        "GLFW: Error: 65543 ",
        "GLFW: Error: 65545 ",
        "GLFW: Error: 65550 ",
    ];

    private static bool installed;

    // True while the window opens: only then is a fatal message fatal.
    private static volatile bool opening;

    // While set, warnings and errors are collected here instead of logged (see HoldWarnings).
    private static List<string>? held;

    /// <summary>The GL renderer raylib reported while the window opened (for example "llvmpipe (LLVM 15.0.6, 256 bits)").</summary>
    public static string? GlRenderer { get; private set; }

    public static void Install()
    {
        if (installed)
        {
            return;
        }

        installed = true;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTraceLog);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    /// <summary>
    /// Lets info lines reach the callback while <paramref name="open"/> runs, so the GL renderer can be read. A
    /// failure raylib would not survive ends the process through <see cref="FatalExit"/> with exit code 1 and the
    /// "could not be opened" line, instead of a segmentation fault.
    /// </summary>
    public static void WithStartupInfo(Action open)
    {
        Install();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        opening = true;
        try
        {
            open();
        }
        finally
        {
            opening = false;
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>True for a message after which raylib's window set-up goes on to crash.</summary>
    internal static bool IsFatalOpenFailure(string message)
    {
        foreach (var failure in FatalOpenFailures)
        {
            if (message.StartsWith(failure, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Runs <paramref name="action"/> with raylib's warnings and errors collected instead of logged, so the
    /// caller can fold them into one line of its own; returns them in order (empty when there were none).
    /// </summary>
    public static List<string> HoldWarnings(Action action)
    {
        Install();
        var messages = new List<string>();
        lock (HeldLock)
        {
            held = messages;
        }

        try
        {
            action();
        }
        finally
        {
            lock (HeldLock)
            {
                held = null;
            }
        }

        return messages;
    }

    private static bool TryHold(string message)
    {
        lock (HeldLock)
        {
            held?.Add(message);
            return held is not null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args).Trim();
            if (opening && (TraceLogLevel)level >= TraceLogLevel.Warning && IsFatalOpenFailure(message))
            {
                FatalExit.Now(
                    $"The game window could not be opened: {message} (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}); no display the game can use",
                    1);
            }

            if ((TraceLogLevel)level >= TraceLogLevel.Warning && TryHold(message))
            {
                return;
            }

            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning:
                    BackendLog.Warning("raylib: " + message);
                    break;
                case >= TraceLogLevel.Error:
                    BackendLog.Error("raylib: " + message);
                    break;
                default:
                    var marker = message.IndexOf(RendererMarker, StringComparison.Ordinal);
                    if (marker >= 0)
                    {
                        GlRenderer = message[(marker + RendererMarker.Length)..].Trim();
                    }

                    break;
            }
        }
        catch (Exception exception)
        {
            // An exception must not unwind into native code.
            Console.Error.WriteLine("raylib log callback failed: " + exception.Message);
        }
    }
}
