using System.Diagnostics;

namespace BrickVolley.Desktop.Tests.Support;

/// <summary>
/// An Xvfb of the test's own. Xvfb picks a free display and names it on -displayfd once it accepts
/// connections, so nothing has to connect to find out it is ready: a probe connection would itself make a
/// server without -noreset reset when it leaves.
/// </summary>
internal sealed class PrivateXServer : IDisposable
{
    private readonly Process xvfb;

    /// <param name="extraArguments">For example "-noreset", "-terminate" or "-extension", "GLX".</param>
    public PrivateXServer(params string[] extraArguments)
    {
        ToolRun.Require("Xvfb");
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }.Concat(extraArguments))
        {
            start.ArgumentList.Add(argument);
        }

        xvfb = Process.Start(start)!;
        _ = xvfb.StandardError.ReadToEndAsync();
        var line = xvfb.StandardOutput.ReadLineAsync();
        var number = line.Wait(TimeSpan.FromSeconds(30)) ? line.GetAwaiter().GetResult() : null;
        if (string.IsNullOrWhiteSpace(number))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display");
        }

        Display = ":" + number.Trim();
    }

    /// <summary>The value for DISPLAY, for example ":12".</summary>
    public string Display { get; }

    public bool HasExited => xvfb.HasExited;

    public void Dispose()
    {
        if (!xvfb.HasExited)
        {
            xvfb.Kill();
        }

        xvfb.WaitForExit(10_000);
        xvfb.Dispose();
    }
}
