using System.Diagnostics;

namespace BrickVolley.Desktop.Tests.Support;

/// <summary>Sends real X input events (through the XTEST extension) with the xdotool program.</summary>
internal static class Xdotool
{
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

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(10_000), "xdotool hung");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} failed: {error}");
        return output;
    }
}
