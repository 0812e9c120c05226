using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Tests.Support;

namespace BrickVolley.Leaderboard.Tests.Scale;

/// <summary>
/// Three standalone server instances over the Redis Cluster behind HAProxy, all on the loopback, deployed as an
/// operator would: the proxy spreads requests and takes a dead instance out by its health check, and the
/// instances see each client's own address through the proxy, never one a client names itself.
/// </summary>
[Collection(ScaleOutCollection.Name)]
public sealed class ProxyTests
{
    private const string Key = "ProxyTestKey0001";

    [SkippableFact]
    public async Task Requests_spread_and_a_killed_instance_is_taken_out_while_its_clients_carry_on()
    {
        var (instances, prefix) = await StartInstancesAsync("--Leaderboard:RateLimit:PermitsPerSecond=0");
        try
        {
            using var proxy = await ProxyProcess.StartAsync([.. instances.Select(i => i.BaseAddress)]);
            var served = new ConcurrentQueue<(int Phase, int Code, string? By)>();
            var best = new ConcurrentDictionary<string, int>();
            var phase = 0; // 0 before the kill, 1 until the proxy marks the instance down, 2 after
            using var stop = new CancellationTokenSource();
            var clients = Enumerable.Range(0, 6).Select(c => Task.Run(async () =>
            {
                using var client = new LoopbackClient(IPAddress.Parse($"127.0.0.{10 + c}"));
                for (var i = 1; !stop.IsCancellationRequested; i++)
                {
                    var user = $"c{c}n{i}";
                    var now = Volatile.Read(ref phase);
                    var (code, by) = await client.SubmitAsync(proxy.BaseAddress, Key, user, i);
                    served.Enqueue((now, code, by));
                    if (code == ResultCode.Success)
                    {
                        best.AddOrUpdate(user, i, (_, old) => Math.Max(old, i));
                    }
                }
            })).ToArray();

            await WaitUntilAsync(() => served.Count >= 300, "300 answers before the kill");
            instances[1].Kill();
            Volatile.Write(ref phase, 1);
            await WaitUntilAsync(async () => (await proxy.ServerStatesAsync()).GetValueOrDefault("i2") == "DOWN", "the proxy taking i2 out");
            Volatile.Write(ref phase, 2);
            var afterDown = served.Count;
            await WaitUntilAsync(() => served.Count >= afterDown + 300, "300 answers after i2 was taken out");
            await stop.CancelAsync();
            await Task.WhenAll(clients);

            var answers = served.ToArray();
            Assert.Equal(["i1", "i2", "i3"], answers.Where(a => a.Phase == 0).Select(a => a.By).Distinct().Order());
            Assert.Equal(["i1", "i3"], answers.Where(a => a.Phase == 2).Select(a => a.By).Distinct().Order());
            // The clients never noticed: requests caught on the dead instance were sent on to a live one.
            Assert.All(answers, a => Assert.Equal(ResultCode.Success, a.Code));

            foreach (var (user, value) in best)
            {
                var page = await BoardServer.SendToAsync(HttpMethod.Get,
                    $"{proxy.BaseAddress}leaderboard/v2.0/appkeys/{Key}/factors/1/users?userId={user}&transactionid=1&ispast=false");
                Assert.Equal(value, page.UserInfo.GetProperty("score").GetInt32());
            }
        }
        finally
        {
            await StopAsync(instances, prefix);
        }
    }

    [SkippableFact]
    public async Task The_rate_limit_sees_each_client_through_the_proxy_and_no_client_can_name_its_own_address()
    {
        var (instances, prefix) = await StartInstancesAsync(
            "--Leaderboard:RateLimit:PermitsPerSecond=1", "--Leaderboard:RateLimit:Burst=4");
        try
        {
            using var proxy = await ProxyProcess.StartAsync([.. instances.Select(i => i.BaseAddress)]);

            // A client that names a new address in every request still has one bucket per instance: its own.
            using var greedy = new LoopbackClient(IPAddress.Parse("127.0.0.2"));
            var codes = new List<int>();
            for (var i = 1; i <= 40; i++)
            {
                // A user of its own each time, so only the address limit can hold it back.
                codes.Add((await greedy.SubmitAsync(proxy.BaseAddress, Key, $"greedy{i}", i, forwardedFor: $"198.51.100.{i}")).Code);
            }

            Assert.Contains(ResultCode.RateLimited, codes);
            Assert.True(codes.Count(c => c == ResultCode.Success) <= 3 * (4 + 2), $"{codes.Count(c => c == ResultCode.Success)} of 40 got through");

            // Another client behind the same proxy is not held back by the first: the limit is not the proxy's.
            using var other = new LoopbackClient(IPAddress.Parse("127.0.0.3"));
            Assert.Equal(ResultCode.Success, (await other.SubmitAsync(proxy.BaseAddress, Key, "other", 1)).Code);

            // Straight to an instance, past the proxy, the header is not believed at all.
            using var direct = new LoopbackClient(IPAddress.Parse("127.0.0.4"));
            var directCodes = new List<int>();
            for (var i = 1; i <= 12; i++)
            {
                directCodes.Add((await direct.SubmitAsync(instances[0].BaseAddress, Key, $"direct{i}", i, forwardedFor: $"203.0.113.{i}")).Code);
            }

            Assert.Contains(ResultCode.RateLimited, directCodes);
        }
        finally
        {
            await StopAsync(instances, prefix);
        }
    }

    [SkippableFact]
    public async Task A_failed_request_is_logged_with_the_client_the_proxy_names_and_only_that_proxy()
    {
        using var redis = PrivateRedis.Start();
        await using var server = await ServerProcess.StartAsync(
            "--Leaderboard:Store=redis",
            $"--Leaderboard:Redis={redis.Address},abortConnect=false,connectTimeout=500,asyncTimeout=1000",
            $"--Leaderboard:AppKeys:0={Key}",
            $"--Leaderboard:PublicIdKey={BoardServer.PublicIdKey}",
            $"--Leaderboard:LaunchingAppKeys:0={Key}",
            "--Leaderboard:KnownProxies:0=127.0.0.1");
        redis.Kill();

        // 127.0.0.1 is the configured proxy; 127.0.0.5 is a client naming someone else.
        using var proxy = new LoopbackClient(IPAddress.Loopback);
        using var client = new LoopbackClient(IPAddress.Parse("127.0.0.5"));
        Assert.Equal(ResultCode.ServerError, (await proxy.SubmitAsync(server.BaseAddress, Key, "viaproxy", 1, forwardedFor: "198.51.100.7")).Code);
        Assert.Equal(ResultCode.ServerError, (await client.SubmitAsync(server.BaseAddress, Key, "direct", 1, forwardedFor: "198.51.100.8")).Code);

        await WaitUntilAsync(() => server.Output.Contains("/users/direct/", StringComparison.Ordinal), "the second failure's log line");
        var lines = server.Output.Split('\n');
        Assert.Contains(lines, l => l.Contains("/users/viaproxy/", StringComparison.Ordinal) && l.Contains("from 198.51.100.7 ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("/users/direct/", StringComparison.Ordinal) && l.Contains("from 127.0.0.5 ", StringComparison.Ordinal));
        Assert.DoesNotContain("198.51.100.8", server.Output, StringComparison.Ordinal);
    }

    private static async Task<(ServerProcess[] Instances, string Prefix)> StartInstancesAsync(params string[] extra)
    {
        var cluster = ScaleEnvironment.RequireRedisCluster();
        ScaleEnvironment.RequireHaproxy();
        var prefix = "bvproxy-" + Guid.NewGuid().ToString("N");
        string[] settings =
        [
            "--Leaderboard:Store=redis",
            $"--Leaderboard:Redis={cluster},abortConnect=false",
            $"--Leaderboard:RedisKeyPrefix={prefix}",
            $"--Leaderboard:AppKeys:0={Key}",
            $"--Leaderboard:PublicIdKey={BoardServer.PublicIdKey}",
            $"--Leaderboard:LaunchingAppKeys:0={Key}",
            "--Leaderboard:KnownProxies:0=127.0.0.1",
            // Every connection from the proxy comes from its one address; the per-client limits are the proxy's own.
            "--Leaderboard:Connections:MaxPerAddress=0",
            .. extra,
        ];
        var instances = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => ServerProcess.StartAsync(settings)));
        return (instances, prefix);
    }

    private static async Task StopAsync(ServerProcess[] instances, string prefix)
    {
        foreach (var instance in instances)
        {
            await instance.DisposeAsync();
        }

        await BoardServer.DeleteRedisPrefixAsync(ScaleEnvironment.RequireRedisCluster(), prefix);
    }

    private static Task WaitUntilAsync(Func<bool> done, string what) => WaitUntilAsync(() => Task.FromResult(done()), what);

    private static async Task WaitUntilAsync(Func<Task<bool>> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!await done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"timed out waiting for {what}");
            await Task.Delay(20);
        }
    }
}
