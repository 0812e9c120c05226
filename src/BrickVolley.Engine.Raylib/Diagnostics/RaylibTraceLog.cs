using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    private static bool installed;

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

    /// <summary>Lets info lines reach the callback while <paramref name="open"/> runs, so the GL renderer can be read.</summary>
    public static void WithStartupInfo(Action open)
    {
        Install();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        try
        {
            open();
        }
        finally
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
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
