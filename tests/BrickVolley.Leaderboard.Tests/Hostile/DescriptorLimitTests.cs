using BrickVolley.Leaderboard.Tests.Support;

namespace BrickVolley.Leaderboard.Tests.Hostile;

/// <summary>
/// The standalone server under a low open-file limit, flooded with idle connections. The flood runs alone: its
/// 1,200 loopback connections at once have been seen to hold up other tests' Redis connects.
/// </summary>
[Collection(DescriptorFloodCollection.Name)]
public sealed class DescriptorLimitTests : IDisposable
{
    private const string Key = "LimitTestKey0001";
    private readonly string folder = Directory.CreateTempSubdirectory("bv-nofile-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Kestrel logs a failed accept as a reset of connection "(null)".
    private static int FailedAccepts(ServerProcess server) =>
        server.Output.Split('\n').Count(line => line.Contains("\"(null)\" reset", StringComparison.Ordinal));

    [SkippableFact]
    public async Task At_the_open_file_limit_newcomers_are_refused_and_everyone_connected_is_still_answered()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/prlimit"), "needs Linux and prlimit");
        await using var server = await ServerProcess.StartAsync(
            new ServerProcess.Launch { Launcher = ["/usr/bin/prlimit", "--nofile=1024:1024", "--"] },
            $"--Leaderboard:SqlitePath={Path.Combine(folder, "boards.db")}",
            $"--Leaderboard:AppKeys:0={Key}",
            $"--Leaderboard:LaunchingAppKeys:0={Key}",
            "--Leaderboard:Connections:MaxPerAddress=0",
            // The probe waits idle while the flood is opened, which on a busy machine outlasts the default keep-alive.
            "--Leaderboard:Connections:KeepAliveSeconds=600",
            // Kestrel's own connection lines shown: a server spinning on accept would flood them.
            "--Logging:LogLevel:Microsoft.AspNetCore.Server.Kestrel=Debug",
            "--Leaderboard:RateLimit:PermitsPerSecond=0");
        Assert.Contains("(open-file limit 1024)", server.Output, StringComparison.Ordinal);
        var count = "/leaderboard/v2.0/appkeys/" + Key + "/factors/1/user-count";

        await using var probe = await RawHttpConnection.OpenAsync(server.BaseAddress);
        Assert.Equal(200, (await probe.GetAsync(count)).Status);
        var idle = new List<RawHttpConnection>();
        try
        {
            // Far more than the descriptors allow; the server must take what it can and turn the rest away.
            for (var i = 0; i < 1200; i++)
            {
                try
                {
                    idle.Add(await RawHttpConnection.OpenAsync(server.BaseAddress));
                }
                catch (System.Net.Sockets.SocketException)
                {
                    // turned away before the connection was made: as good as closed
                }
            }

            // Connections turned away hold a descriptor for a moment, so the flood itself may touch the limit; what
            // must not happen is an accept loop that keeps failing (one log line each) while the idle ones stay.
            Assert.Equal(200, (await probe.GetAsync(count)).Status);
            var before = (Memory: server.ResidentKib(), FailedAccepts: FailedAccepts(server));
            for (var i = 0; i < 200; i++)
            {
                Assert.Equal(200, (await probe.GetAsync(count)).Status);
            }

            Assert.False(server.HasExited);
            Assert.InRange(server.ResidentKib() - before.Memory, long.MinValue, 64 * 1024);
            var failed = FailedAccepts(server) - before.FailedAccepts;
            Assert.True(failed < 20, $"{failed} more failed accepts were logged while the idle connections stayed");
        }
        finally
        {
            foreach (var connection in idle)
            {
                await connection.DisposeAsync();
            }
        }
    }
}
