/*
 * Looks up command-line programs on PATH and runs them for tests, with a limit of 30 seconds.
 * Tests call Require first to give up early when a tool is missing, then Run, which hands back an
 * exit code and text instead of throwing when the program fails or hangs.
 */
using System.Diagnostics;

namespace BrickVolley.Desktop.Tests.Support;

/// <summary>Runs a helper program (xdotool, pactl) against a given display or sound server and returns what it printed.</summary>
internal static class ToolRun
{
    public static bool Exists(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        // Only the exact file name is looked for, with no extension added; an unset PATH finds
        // nothing.
        return path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries).Any(dir => File.Exists(Path.Combine(dir, name)));
    }

    /// <summary>Skips the test (fails it under CI) when one of the programs is missing.</summary>
    public static void Require(params string[] names)
    {
        foreach (var name in names)
        {
            if (!Exists(name))
            {
                DesktopEnvironment.Unavailable($"no {name} on PATH (see .ci/run for the packages)");
            }
        }
    }

    public static (int ExitCode, string Output) Run(string program, IReadOnlyDictionary<string, string> environment, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // These are laid over the inherited environment: a name already there is replaced, the
        // rest stay.
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        // Both pipes are drained while waiting; a program that filled an unread pipe would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            process.Kill(entireProcessTree: true);
            // A timeout reports -1 and drops whatever was printed so far.
            return (-1, program + " hung");
        }

        // Error text follows all of the normal output, so the order in which the two were printed
        // is lost.
        return (process.ExitCode, output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult());
    }
}
