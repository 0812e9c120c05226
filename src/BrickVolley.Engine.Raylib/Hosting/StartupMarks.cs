using System.Diagnostics;
using System.Globalization;
using BrickVolley.Engine.Raylib.Diagnostics;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>
/// Milliseconds to the window opening, to the renderer and sound device being ready and to the first frame
/// shown, logged once in one line that says where they count from. A launcher that sets
/// <see cref="AppIdentity.LaunchedAtVariable"/> to the time it started the program (bench/startup.sh does) gets
/// them from the launch; otherwise they count from the process's start time as the system gives it (on Linux
/// in whole clock ticks, 10 ms, of the fork, which a launcher's own start-up and the rounding shift by tens of
/// milliseconds). The minimal reference program in bench/ prints the same marks, so the two compare directly.
/// </summary>
internal static class StartupMarks
{
    private static readonly (DateTime At, string Name) Origin = ReadOrigin();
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
            $"Start-up (ms since {Origin.Name}): window open {windowOpen:F0} ms, renderer and audio ready {platformReady:F0} ms, first frame {Since():F0} ms"));
    }

    private static double Since() => (WallClock.UtcNow.UtcDateTime - Origin.At).TotalMilliseconds;

    /// <summary>The launcher's time when it gave one that can be right (in the last minute), else the process's start.</summary>
    private static (DateTime At, string Name) ReadOrigin()
    {
        var now = WallClock.UtcNow.UtcDateTime;
        if (long.TryParse(Environment.GetEnvironmentVariable(AppIdentity.Current.LaunchedAtVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var nanoseconds)
            && DateTime.UnixEpoch.AddTicks(nanoseconds / 100) is var launched && launched <= now && now - launched < TimeSpan.FromMinutes(1))
        {
            return (launched, "launch");
        }

        using var self = Process.GetCurrentProcess();
        return (self.StartTime.ToUniversalTime(), "process start");
    }
}
