using System.Diagnostics;

namespace BrickVolley.Game.Tests.Simulation;

/// <summary>The built game executable's "--simulate" run as a designer runs it, its output read whole.</summary>
internal static class SimulateRun
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    public static (int ExitCode, string Output, string Errors) Run(params string[] arguments)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Executable);
        start.ArgumentList.Add("--simulate");
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // Nothing of a player's is touched, but should it be, it lands in a folder that is thrown away.
        start.Environment["BRICKVOLLEY_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "brickvolley-simulate-" + Guid.NewGuid().ToString("N"));
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("--simulate " + string.Join(' ', arguments) + " did not end within " + Limit);
        }

        return (process.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }

    /// <summary>The game's BrickVolley.dll from the same build as this test assembly.</summary>
    private static string Executable => TestKit.Processes.BuiltGame.Executable();
}
