/*
 * Decides whether a test can go on by checking the machine for a display and a PulseAudio server.
 * Every failed check ends in Unavailable, which always throws, so code after a guard call runs
 * only when its check passed. The display check reads the environment on each call, while the
 * sound check starts a process and its answer is reused.
 */
using System.Diagnostics;

namespace BrickVolley.Desktop.Tests.Support;

/// <summary>
/// Decides, in one place, whether a desktop test may run here. Without a display or sound server the tests
/// skip with the reason, so they pass on any developer machine; under CI=true a missing one is a failure.
/// </summary>
internal static class DesktopEnvironment
{
    /// <summary>
    /// Null means sound is usable, otherwise the text is the reason. It is computed once per
    /// process, so a server started or stopped later goes unnoticed.
    /// </summary>
    private static readonly Lazy<string?> PulseProblem = new(FindPulseProblem);

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static void RequireDisplay()
    {
        // Either variable is enough and an empty one counts as unset; other systems pass
        // unchecked.
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Unavailable("no display: set DISPLAY or run under xvfb-run");
        }
    }

    public static void RequirePulseAudio()
    {
        if (PulseProblem.Value is { } problem)
        {
            Unavailable(problem);
        }
    }

    /// <summary>Skips the test, or fails it under CI where everything must be present.</summary>
    public static void Unavailable(string reason)
    {
        if (IsCi)
        {
            throw new InvalidOperationException($"CI=true but {reason}");
        }

        // The skippable test attributes turn this exception into a skip; under a plain Fact it
        // counts as a failure.
        throw new SkipException(reason);
    }

    private static string? FindPulseProblem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "the audio test records a PulseAudio monitor and runs on Linux only";
        }

        foreach (var tool in new[] { "pactl", "parec" })
        {
            // Looked up first because Process.Start throws when the program is missing.
            if (!ProgramExists(tool))
            {
                return $"no PulseAudio tools: {tool} is missing (apt-get install pulseaudio-utils)";
            }
        }

        // pactl info has to reach the server, so exit code 0 shows that one answers. A time-out
        // gives -1 and is reported as no server.
        var (exitCode, output) = Run("pactl", "info");
        return exitCode == 0
            ? null
            : $"no PulseAudio server: start one (pulseaudio --start) or run .ci/run; pactl said: {string.Join(' ', output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))}";
    }

    private static bool ProgramExists(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, name)))
            {
                return true;
            }
        }

        return false;
    }

    private static (int ExitCode, string Output) Run(string program, string arguments)
    {
        var start = new ProcessStartInfo(program, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        // Both pipes are read before the wait, as a child blocked on a full pipe would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
            return (-1, "timed out");
        }

        return (process.ExitCode, output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult());
    }
}
