using System.Diagnostics;
using System.Globalization;
using BrickVolley.Engine.Raylib.Diagnostics;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>
/// Milliseconds from the process's start to the window opening, to the renderer and sound device being
/// ready and to the first frame shown, logged once in one line. The minimal reference program in bench/
/// prints the same marks, so the two compare directly.
/// </summary>
internal static class StartupMarks
{
    private static readonly DateTime ProcessStart = ReadProcessStart();
    private static double windowOpen = -1;
    private static double platformReady = -1;
    private static bool logged;

    public static void WindowOpen() => windowOpen = Since();

    public static void PlatformReady() => platformReady = Since();

    /// <summary>Logs the marks after the first presented frame; later calls do nothing.</summary>
    public static void FirstFrame()
    {
        if (logged)
        {
            return;
        }

        logged = true;
        BackendLog.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Start-up: window open {windowOpen:F0} ms, renderer and audio ready {platformReady:F0} ms, first frame {Since():F0} ms"));
    }

    private static double Since() => (WallClock.UtcNow.UtcDateTime - ProcessStart).TotalMilliseconds;

    private static DateTime ReadProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime.ToUniversalTime();
    }
}
