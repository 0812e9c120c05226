using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Tests.Support;
using Xunit.Abstractions;

namespace BrickVolley.Leaderboard.Tests.Scale;

/// <summary>
/// The standalone server over a Redis Cluster of the test's own while the master holding board 1 is killed
/// (kill -9) in the middle of a stream of submissions, just after its replica stalled for a moment: the replica
/// is promoted, the server finds it and goes on. Replication is asynchronous, so without WaitReplicas the
/// submissions answered during the stall are lost; with WaitReplicas=1 none may be. Both runs print what they measured: answered submissions lost, how long the server answered
/// with its server-error code, and how long after the kill the first submission succeeded again.
/// </summary>
[Collection(ScaleOutCollection.Name)]
public sealed class FailoverTests(FailoverTests.Cluster cluster, ITestOutputHelper output) : IClassFixture<FailoverTests.Cluster>
{
    private const string Key = "FailoverKey00001";

    // Board 1's keys share the hash tag {1:0}; this names its slot.
    private const string BoardSlotKey = "{1:0}";

    [SkippableTheory]
    [InlineData(0)]
    [InlineData(1)]
    public async Task Killing_the_boards_master_promotes_its_replica_and_the_server_goes_on(int waitReplicas)
    {
        var nodes = cluster.Get();
        await using var server = await ServerProcess.StartAsync(
            "--Leaderboard:Store=redis",
            $"--Leaderboard:Redis={nodes.Nodes},abortConnect=false,connectTimeout=1000,asyncTimeout=2000",
            $"--Leaderboard:RedisKeyPrefix=bvfail{waitReplicas}-{Guid.NewGuid():N}",
            $"--Leaderboard:Redis:WaitReplicas={waitReplicas}",
            $"--Leaderboard:AppKeys:0={Key}",
            $"--Leaderboard:PublicIdKey={BoardServer.PublicIdKey}",
            $"--Leaderboard:LaunchingAppKeys:0={Key}",
            "--Leaderboard:RateLimit:PermitsPerSecond=0");
        var master = nodes.MasterPortOf(BoardSlotKey);

        var clock = Stopwatch.StartNew();
        var outcomes = new ConcurrentQueue<(TimeSpan Sent, TimeSpan At, bool Succeeded)>();
        var answered = new ConcurrentBag<(string User, int Value)>();
        using var stop = new CancellationTokenSource();
        var writers = Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
        {
            for (var i = 1; !stop.IsCancellationRequested; i++)
            {
                // One user per submission, so a lost one cannot hide behind a later, better value of the same user.
                var user = $"w{w}n{i}";
                var sent = clock.Elapsed;
                var answer = await SubmitAsync(server.BaseAddress, user, i);
                var succeeded = answer.Code == ResultCode.Success;
                outcomes.Enqueue((sent, clock.Elapsed, succeeded));
                if (succeeded)
                {
                    answered.Add((user, i));
                }
                else
                {
                    Assert.Equal(ResultCode.ServerError, answer.Code);
                }
            }
        })).ToArray();

        await WaitUntilAsync(() => answered.Count >= 300, TimeSpan.FromSeconds(30), "300 answered submissions before the kill");
        // The replica falls behind first: it stalls (SIGSTOP, as a stalled machine would) and loses its link, so for
        // 400 ms the master takes changes that only it holds when it dies.
        var replica = nodes.ReplicaPortOf(master);
        nodes.Signal(replica, "STOP");
        PrivateCluster.DropReplicaLinks(master);
        var answeredBeforeStall = answered.Count;
        await Task.Delay(400);
        var answeredInStall = answered.Count - answeredBeforeStall;
        var killedAt = clock.Elapsed;
        nodes.Kill(master);
        nodes.Signal(replica, "CONT");

        // The replica takes over once the master has been silent for the node timeout; its supervisor then
        // brings the old master back, and it rejoins as the new master's replica.
        await WaitUntilAsync(() => TryMasterOf(nodes) is { } port && port != master, TimeSpan.FromSeconds(30), "the replica's promotion");
        var promotedAt = clock.Elapsed;
        var promoted = nodes.MasterPortOf(BoardSlotKey);
        nodes.Restart(master);
        var rejoined = Task.Run(async () =>
        {
            await WaitUntilAsync(() => PrivateCluster.IsSyncedReplica(master), TimeSpan.FromSeconds(30), "the old master rejoining as a replica");
            return clock.Elapsed;
        });

        // Answers to submissions sent before the kill may still arrive after it; the first success counted is
        // that of a submission sent after the kill.
        TimeSpan? FirstSuccessAfterKill() =>
            outcomes.Where(o => o.Succeeded && o.Sent > killedAt).Select(o => (TimeSpan?)o.At).Min();
        await WaitUntilAsync(() => FirstSuccessAfterKill() is { } first && clock.Elapsed - first > TimeSpan.FromSeconds(1),
            TimeSpan.FromSeconds(30), "a second of submissions after the first success past the kill");
        await stop.CancelAsync();
        await Task.WhenAll(writers);
        var rejoinedAt = await rejoined;

        var kept = await ReadBoardAsync(server.BaseAddress);
        var lost = answered.Count(a => kept.GetValueOrDefault(a.User) != a.Value);

        var errors = outcomes.Where(o => !o.Succeeded).Select(o => o.At).ToList();
        var errorSpan = errors.Count == 0 ? TimeSpan.Zero : errors.Max() - killedAt;
        var firstSuccess = FirstSuccessAfterKill()!.Value - killedAt;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"WaitReplicas={waitReplicas}: {answered.Count} answered ({answeredInStall} while the replica stalled), {lost} answered lost, {errors.Count} server errors, the last {errorSpan.TotalSeconds:F2} s after the kill, " +
            $"replica {promoted} promoted {(promotedAt - killedAt).TotalSeconds:F2} s after the kill of {master}, " +
            $"the old master back as its synced replica after {(rejoinedAt - killedAt).TotalSeconds:F2} s, first success {firstSuccess.TotalSeconds:F2} s after it"));

        foreach (var line in server.Output.Split('\n').Where(l => l.Contains(" failed", StringComparison.Ordinal)).Take(3))
        {
            output.WriteLine("  server log: " + line);
        }

        Assert.Equal(replica, promoted);
        if (waitReplicas > 0)
        {
            Assert.Equal(0, lost);
        }
        else
        {
            // Without WAIT the changes answered during the stall die with the master: the hazard WaitReplicas removes.
            Assert.True(lost > 0, $"{answeredInStall} answered while the replica stalled, none lost");
        }
    }

    // Every entry of board 1, page by page.
    private static async Task<Dictionary<string, int>> ReadBoardAsync(string baseAddress)
    {
        var entries = new Dictionary<string, int>();
        for (var start = 1; ; start += 500)
        {
            var page = (await BoardServer.SendToAsync(HttpMethod.Get,
                BaseUrl(baseAddress) + $"factors/1/users?transactionid=1&ispast=false&start={start}&size=500")).Range;
            if (page.Length == 0)
            {
                return entries;
            }

            foreach (var entry in page)
            {
                entries[Answer.UserIdOf(entry)!] = entry.GetProperty("score").GetInt32();
            }
        }
    }

    private static int? TryMasterOf(PrivateCluster nodes)
    {
        try
        {
            return nodes.MasterPortOf(BoardSlotKey);
        }
        catch (InvalidOperationException)
        {
            return null; // between the failure and the promotion no live master serves the slot
        }
    }

    private static async Task WaitUntilAsync(Func<bool> done, TimeSpan limit, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < limit, $"timed out waiting for {what}");
            await Task.Delay(20);
        }
    }

    private static string BaseUrl(string baseAddress) => baseAddress + "leaderboard/v2.0/appkeys/" + Key + "/";

    private static Task<Answer> SubmitAsync(string baseAddress, string user, int value) =>
        BoardServer.SendToAsync(HttpMethod.Post, BaseUrl(baseAddress) + $"/factors/1/users/{user}/score-with-extra",
            $"{{\"extra\":\"kr|{user}\",\"score\":{value},\"transactionId\":{value}}}");

    /// <summary>The class's own cluster, started at its first use (so a missing cluster skips instead of failing the fixture).</summary>
    public sealed class Cluster : IDisposable
    {
        private PrivateCluster? nodes;

        // A one-second node timeout keeps each failover to a few seconds of stream.
        internal PrivateCluster Get() => nodes ??= PrivateCluster.Start(nodeTimeoutMilliseconds: 1000);

        public void Dispose() => nodes?.Dispose();
    }
}
