/*
 * Runs the server's assembly from the test's output folder as a child process on a port the system
 * picks, and learns that port from the server's own output. OnLine records each line and completes
 * the listening task on the first matching one; StartAsync waits for that, for an exit or for 60
 * seconds, then polls the health endpoint. DisposeAsync goes through Kill, so a test may kill the
 * server early and still dispose it.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace BrickVolley.Leaderboard.Tests.Support;

/// <summary>The standalone server as a real child process, configured on its command line.</summary>
internal sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    /// <summary>
    /// Asynchronous continuations keep StartAsync from resuming inside the output callback, where
    /// it would hold up the lines that follow.
    /// </summary>
    private readonly TaskCompletionSource<string> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<string> output = [];

    private ServerProcess(Process process)
    {
        this.process = process;
    }

    /// <summary>
    /// Ends with a slash once set, so paths are appended without a leading one.
    /// </summary>
    public string BaseAddress { get; private set; } = "";

    public string Output
    {
        get
        {
            lock (output)
            {
                return string.Join('\n', output);
            }
        }
    }

    /// <summary>Starts the server on a free loopback port and waits until its health endpoint answers.</summary>
    public static Task<ServerProcess> StartAsync(params string[] settings) => StartAsync(new Launch(), settings);

    /// <summary>As <see cref="StartAsync(string[])"/>, with extra environment variables and through a launcher (prlimit, say).</summary>
    public static async Task<ServerProcess> StartAsync(Launch launch, params string[] settings)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "BrickVolley.LeaderboardServer.dll");
        // With the launcher ["prlimit", "--nofile=256:256", "--"], prlimit is the executable and
        // its arguments come first, followed by "dotnet", the assembly and the settings.
        var start = new ProcessStartInfo(launch.Launcher.Length > 0 ? launch.Launcher[0] : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (launch.Launcher.Length > 0)
        {
            foreach (var argument in launch.Launcher.Skip(1))
            {
                start.ArgumentList.Add(argument);
            }

            start.ArgumentList.Add("dotnet");
        }

        foreach (var (name, value) in launch.Environment)
        {
            // Adds to the environment inherited from the test process, or replaces a variable of
            // the same name.
            start.Environment[name] = value;
        }

        start.ArgumentList.Add(program);
        // Port 0 lets servers run side by side without agreeing on ports; OnLine picks up the real
        // one.
        start.ArgumentList.Add("--urls=http://127.0.0.1:0");
        foreach (var setting in settings)
        {
            start.ArgumentList.Add(setting);
        }

        start.Environment["DOTNET_NOLOGO"] = "1";
        var server = new ServerProcess(Process.Start(start)!);
        server.process.OutputDataReceived += (_, line) => server.OnLine(line.Data);
        server.process.ErrorDataReceived += (_, line) => server.OnLine(line.Data);
        server.process.BeginOutputReadLine();
        server.process.BeginErrorReadLine();

        var exited = server.process.WaitForExitAsync();
        // Watching for the exit makes a crash during startup fail at once instead of after the
        // full 60 seconds.
        var first = await Task.WhenAny(server.listening.Task, exited, Task.Delay(TimeSpan.FromSeconds(60)));
        if (first != server.listening.Task)
        {
            // Kill comes before Output is read: its WaitForExit also waits for the redirected
            // streams to end, so the message includes the last lines.
            server.Kill();
            throw new InvalidOperationException("the server did not start:\n" + server.Output);
        }

        server.BaseAddress = server.listening.Task.GetAwaiter().GetResult();
        using var http = new HttpClient();
        for (var attempt = 0; attempt < 600; attempt++)
        {
            try
            {
                // Listening does not yet mean healthy. A refused connection or an error status
                // throws HttpRequestException and counts as one more attempt; 600 rounds of 50 ms
                // allow at least 30 seconds.
                if (await http.GetStringAsync(new Uri(server.BaseAddress + "health")) == "Healthy")
                {
                    return server;
                }
            }
            catch (HttpRequestException)
            {
            }

            await Task.Delay(50);
        }

        server.Kill();
        throw new InvalidOperationException("the server never became healthy:\n" + server.Output);
    }

    /// <summary>The process's resident memory in KiB (Linux), for a bound on growth.</summary>
    public long ResidentKib()
    {
        foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                // A line such as "VmRSS:   81234 kB" splits into the label, "81234" and "kB", so
                // index 1 is the number. Without such a line the result is 0.
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }

    public bool HasExited => process.HasExited;

    public int Pid => process.Id;

    /// <summary>Ends the process at once, as a crash or kill -9 would: no shutdown code runs.</summary>
    public void Kill()
    {
        if (!process.HasExited)
        {
            // The whole tree is killed because a launcher may stay on as the server's parent;
            // killing it alone would leave the server running.
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
    }

    public async ValueTask DisposeAsync()
    {
        Kill();
        await Task.CompletedTask;
        process.Dispose();
    }

    private void OnLine(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.Add(line);
        }

        var match = ListeningLine().Match(line);
        if (match.Success)
        {
            // TrySetResult ignores a second match, where SetResult would throw inside the
            // callback.
            listening.TrySetResult($"http://127.0.0.1:{match.Groups[1].Value}/");
        }
    }

    /// <summary>How the process is started besides its settings.</summary>
    public sealed record Launch
    {
        public IReadOnlyDictionary<string, string> Environment { get; init; } = new Dictionary<string, string>();

        /// <summary>A command the server runs under, e.g. ["prlimit", "--nofile=256:256", "--"].</summary>
        public string[] Launcher { get; init; } = [];
    }

    [GeneratedRegex(@"Now listening on: http://127\.0\.0\.1:(\d+)")]
    private static partial Regex ListeningLine();
}
