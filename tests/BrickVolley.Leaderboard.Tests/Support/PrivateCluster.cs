using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace BrickVolley.Leaderboard.Tests.Support;

/// <summary>
/// A Redis Cluster of the test's own, started by scripts/redis-cluster.sh (three masters with one replica each,
/// append-only files on) on six free loopback ports, so a test may kill its nodes without touching the shared one.
/// </summary>
internal sealed class PrivateCluster : IDisposable
{
    private static readonly Lock PortLock = new();
    private static int nextBase;

    private readonly string folder = Directory.CreateTempSubdirectory("bv-cluster-").FullName;
    private readonly HashSet<int> killed = [];

    private PrivateCluster(int basePort)
    {
        BasePort = basePort;
    }

    public int BasePort { get; }

    /// <summary>The nodes as a StackExchange.Redis connection string.</summary>
    public string Nodes { get; private set; } = "";

    public static PrivateCluster Start(int nodeTimeoutMilliseconds)
    {
        ScaleEnvironment.RequireRedisCluster();
        var cluster = new PrivateCluster(FreeBasePort());
        var output = RunScript(nodeTimeoutMilliseconds, "start", cluster.folder, cluster.BasePort.ToString(CultureInfo.InvariantCulture));
        cluster.Nodes = output.Trim().Split('\n')[^1];
        return cluster;
    }

    /// <summary>The port of the master that serves <paramref name="key"/>'s slot, as the cluster itself says.</summary>
    public int MasterPortOf(string key)
    {
        var slot = Query(SurvivingPort(), "cluster", "keyslot", key).Trim();
        // CLUSTER NODES: "<id> <ip:port@bus> <flags> <master> ... <slot ranges>"; dead masters are skipped.
        var node = SurvivingPort();
        foreach (var line in Query(node, "cluster", "nodes").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = line.Split(' ');
            if (!fields[2].Contains("master", StringComparison.Ordinal) || fields[2].Contains("fail", StringComparison.Ordinal))
            {
                continue;
            }

            foreach (var range in fields.Skip(8))
            {
                var bounds = range.Split('-');
                var low = int.Parse(bounds[0], CultureInfo.InvariantCulture);
                var high = bounds.Length > 1 ? int.Parse(bounds[1], CultureInfo.InvariantCulture) : low;
                var wanted = int.Parse(slot, CultureInfo.InvariantCulture);
                if (wanted >= low && wanted <= high)
                {
                    return int.Parse(fields[1].Split('@')[0].Split(':')[1], CultureInfo.InvariantCulture);
                }
            }
        }

        throw new InvalidOperationException($"no live master serves slot {slot}");
    }

    /// <summary>The port of the replica that follows the master on <paramref name="masterPort"/>.</summary>
    public int ReplicaPortOf(int masterPort)
    {
        var lines = Query(SurvivingPort(), "cluster", "nodes").Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')).ToList();
        var masterId = lines.Single(f => f[1].StartsWith($"127.0.0.1:{masterPort}@", StringComparison.Ordinal))[0];
        var replica = lines.First(f => f[3] == masterId);
        return int.Parse(replica[1].Split('@')[0].Split(':')[1], CultureInfo.InvariantCulture);
    }

    /// <summary>Stops (SIGSTOP) or resumes (SIGCONT) a node, as a stalled machine or a network hiccup would hold it.</summary>
    public void Signal(int port, string signal)
    {
        var pid = File.ReadAllText(Path.Combine(folder, port.ToString(CultureInfo.InvariantCulture), "redis.pid")).Trim();
        using var kill = Process.Start("kill", ["-" + signal, pid]);
        kill.WaitForExit();
    }

    /// <summary>Closes the master's links to its replicas: what it takes from then on only it holds, until they reconnect.</summary>
    public static void DropReplicaLinks(int masterPort) => Query(masterPort, "client", "kill", "type", "replica");

    /// <summary>kill -9 of one node: it writes nothing more, not even its append-only file's last buffer.</summary>
    public void Kill(int port)
    {
        var pidFile = Path.Combine(folder, port.ToString(CultureInfo.InvariantCulture), "redis.pid");
        using var process = Process.GetProcessById(int.Parse(File.ReadAllText(pidFile).Trim(), CultureInfo.InvariantCulture));
        process.Kill();
        process.WaitForExit();
        File.Delete(pidFile);
        killed.Add(port);
    }

    /// <summary>Starts a killed node again on its folder, as its supervisor would; it rejoins the cluster.</summary>
    public void Restart(int port)
    {
        RunScript(0, "restart-node", folder, port.ToString(CultureInfo.InvariantCulture));
        killed.Remove(port);
    }

    /// <summary>Whether <paramref name="port"/> is a replica whose link to its master is up (its first sync done).</summary>
    public static bool IsSyncedReplica(int port)
    {
        var info = Query(port, "info", "replication");
        return info.Contains("role:slave", StringComparison.Ordinal) && info.Contains("master_link_status:up", StringComparison.Ordinal);
    }

    public void Dispose()
    {
        RunScript(0, "stop", folder);
        Directory.Delete(folder, recursive: true);
    }

    private int SurvivingPort() => Enumerable.Range(BasePort, 6).First(p => !killed.Contains(p));

    private static string Query(int port, params string[] arguments)
    {
        var start = new ProcessStartInfo("redis-cli") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-p");
        start.ArgumentList.Add(port.ToString(CultureInfo.InvariantCulture));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output.Replace("\r", "", StringComparison.Ordinal);
    }

    private static string RunScript(int nodeTimeoutMilliseconds, params string[] arguments)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(ScaleEnvironment.RepoRoot(), "scripts", "redis-cluster.sh"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        if (nodeTimeoutMilliseconds > 0)
        {
            start.Environment["NODE_TIMEOUT_MS"] = nodeTimeoutMilliseconds.ToString(CultureInfo.InvariantCulture);
        }

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            // The process has ended, so its error stream has been read to the end.
            throw new InvalidOperationException(
                $"redis-cluster.sh {string.Join(' ', arguments)} failed ({process.ExitCode}): {error.GetAwaiter().GetResult()}{output}");
        }

        return output;
    }

    // Six node ports and their bus ports (+10000) that nothing listens on; one process never hands out a base twice.
    private static int FreeBasePort()
    {
        lock (PortLock)
        {
            if (nextBase == 0)
            {
                var configured = Environment.GetEnvironmentVariable(ScaleEnvironment.PortBaseVariable);
                nextBase = int.TryParse(configured, CultureInfo.InvariantCulture, out var value) ? value : 21000;
            }

            for (var attempt = 0; attempt < 200; attempt++, nextBase += 10)
            {
                var candidate = nextBase;
                var ports = Enumerable.Range(candidate, 6).Concat(Enumerable.Range(candidate + 10000, 6));
                if (ports.All(IsFree))
                {
                    nextBase += 10;
                    return candidate;
                }
            }
        }

        throw new InvalidOperationException("no six free ports for a private Redis Cluster");
    }

    private static bool IsFree(int port)
    {
        try
        {
            using var listener = new TcpListener(IPAddress.Loopback, port);
            listener.Start();
            listener.Stop();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
