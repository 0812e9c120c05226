namespace BrickVolley.Leaderboard.Tests.Support;

/// <summary>
/// The scale-out parts the tests need: a Redis Cluster named in BRICKVOLLEY_TEST_REDIS_CLUSTER (its nodes as a
/// connection string, as `.ci/run` starts it with scripts/redis-cluster.sh) and HAProxy. Without them the cases
/// skip with the reason; under CI=true they fail.
/// </summary>
internal static class ScaleEnvironment
{
    public const string ClusterVariable = "BRICKVOLLEY_TEST_REDIS_CLUSTER";

    /// <summary>Where the tests' own clusters look for free ports (six node ports and their bus ports, +10000).</summary>
    public const string PortBaseVariable = "BRICKVOLLEY_TEST_PORT_BASE";

    public static string RequireRedisCluster()
    {
        var address = Environment.GetEnvironmentVariable(ClusterVariable);
        if (!string.IsNullOrWhiteSpace(address))
        {
            return address;
        }

        Unavailable($"no Redis Cluster: set {ClusterVariable} to its nodes (127.0.0.1:port,...), as .ci/run does with scripts/redis-cluster.sh");
        return "";
    }

    public static string RequireHaproxy()
    {
        foreach (var candidate in new[] { "/usr/sbin/haproxy", "/usr/bin/haproxy" })
        {
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        Unavailable("no HAProxy: install Debian's haproxy, as .ci/run does");
        return "";
    }

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "BrickVolley.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository root (BrickVolley.slnx) is not above " + AppContext.BaseDirectory);
    }

    private static void Unavailable(string reason)
    {
        if (TestEnvironment.IsCi)
        {
            throw new InvalidOperationException("CI=true but " + reason);
        }

        throw new SkipException(reason);
    }
}
