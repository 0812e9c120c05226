using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace BrickVolley.Leaderboard.Tests.Support;

/// <summary>
/// A Redis of the test's own (Debian's redis-server) with its append-only file flushed on every write, so a
/// test may kill it and start it again on the same folder and port.
/// </summary>
internal sealed class PrivateRedis : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("bv-redis-").FullName;
    private Process? process;

    private PrivateRedis(int port)
    {
        Port = port;
    }

    public int Port { get; }

    public string Address => $"127.0.0.1:{Port}";

    public static PrivateRedis Start()
    {
        // The shared test Redis proves redis-server is installed; without it this is skipped or, in CI, fails.
        TestEnvironment.RequireRedis();
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var redis = new PrivateRedis(port);
        redis.Run();
        return redis;
    }

    /// <summary>Starts (or starts again) the server and waits until it takes connections.</summary>
    public void Run()
    {
        var start = new ProcessStartInfo("redis-server")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[]
        {
            "--bind", "127.0.0.1", "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--dir", folder, "--save", "", "--appendonly", "yes", "--appendfsync", "always", "--daemonize", "no",
        })
        {
            start.ArgumentList.Add(argument);
        }

        process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        for (var attempt = 0; attempt < 200; attempt++)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                if (process.HasExited)
                {
                    throw new InvalidOperationException($"redis-server exited with {process.ExitCode}");
                }

                Thread.Sleep(50);
            }
        }

        throw new InvalidOperationException("redis-server did not take connections");
    }

    /// <summary>Kills the server outright (SIGKILL): only what it had written to its file survives.</summary>
    public void Kill()
    {
        if (process is { HasExited: false })
        {
            process.Kill();
            process.WaitForExit();
        }

        process?.Dispose();
        process = null;
    }

    public void Dispose()
    {
        Kill();
        Directory.Delete(folder, recursive: true);
    }
}
