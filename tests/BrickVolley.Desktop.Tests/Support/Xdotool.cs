/*
 * Drives the external xdotool program as a child process, so that desktop tests can send input and
 * ask about windows and the screen. Require looks for the program on PATH and reports the desktop
 * as unavailable when it is not there. Geometry and DisplaySize pass their query to Run, which
 * asserts that the process succeeded, and parse the text it returns. TryRun starts the same kind
 * of process but turns a failing exit code into null, for callers that expect a miss. No state is
 * kept between calls.
 */
using System.Diagnostics;

namespace BrickVolley.Desktop.Tests.Support;

/// <summary>Sends real X input events (through the XTEST extension) with the xdotool program.</summary>
internal static class Xdotool
{
    /// <summary>
    /// Belongs before the other calls: Process.Start throws when the program cannot be found, and
    /// even TryRun does not turn that into null.
    /// </summary>
    public static void Require()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, "xdotool")))
            {
                return;
            }
        }

        DesktopEnvironment.Unavailable("no xdotool to send input events (apt-get install xdotool)");
    }

    /// <summary>Runs xdotool; what it printed, or null when it failed (a search that found nothing).</summary>
    public static string? TryRun(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList quotes each entry separately, so a window title with a space in it stays
        // one argument.
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        // Read before waiting for the exit, because a child that blocks on a full output pipe
        // would never finish.
        var output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        return process.WaitForExit(10_000) && process.ExitCode == 0 ? output : null;
    }

    /// <summary>The X window's place and size, from xdotool getwindowgeometry.</summary>
    public static (int X, int Y, int Width, int Height) Geometry(string window)
    {
        var output = Run("getwindowgeometry", "--shell", window);
        int Value(string key)
        {
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // The key is matched together with its "=", and the value starts right after it:
                // for "WIDTH=800" the slice begins at index 6 and gives 800.
                if (line.StartsWith(key + "=", StringComparison.Ordinal))
                {
                    return int.Parse(line[(key.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                }
            }

            throw new InvalidOperationException($"xdotool gave no {key}: {output}");
        }

        return (Value("X"), Value("Y"), Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>The screen's size in pixels.</summary>
    public static (int Width, int Height) DisplaySize()
    {
        // The output is two numbers with a space between them, width first.
        var parts = Run("getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Runs xdotool with <paramref name="arguments"/> and returns what it printed.</summary>
    public static string Run(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // Failures surface as failed assertions here, with the program's own error text in the
        // message.
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(10_000), "xdotool hung");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} failed: {error}");
        return output;
    }
}
