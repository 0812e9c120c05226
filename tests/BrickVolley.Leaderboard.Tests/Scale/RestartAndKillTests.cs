/*
 * Streams score submissions at a real server process, kills the server or its Redis mid-stream,
 * then checks that every answered value can still be read. The kill tests share one path:
 * StreamUntilKilledAsync returns the best answered value per user, the killed process is started
 * again on the same storage, and AssertKeptAsync compares the two. The settings builders must give
 * the same store path or key prefix to both starts, or the second server would open an empty
 * board. A last test restarts without a kill and checks the order of tied scores.
 */
using System.Collections.Concurrent;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Tests.Support;

namespace BrickVolley.Leaderboard.Tests.Scale;

/// <summary>
/// Boards survive restarts, and a process killed in the middle of a stream of submissions keeps every one it
/// had answered: the standalone server as a real process over SQLite and over Redis, and Redis itself killed.
/// </summary>
public sealed class RestartAndKillTests : IDisposable
{
    private const string Key = "KillTestKey00001";
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own folder,
    /// while both server starts within one test find the same boards.db.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("bv-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string[] SqliteSettings() =>
    [
        "--Leaderboard:Store=sqlite",
        $"--Leaderboard:SqlitePath={Path.Combine(folder, "boards.db")}",
        $"--Leaderboard:AppKeys:0={Key}",
        $"--Leaderboard:LaunchingAppKeys:0={Key}",
        $"--Leaderboard:PublicIdKey={BoardServer.PublicIdKey}",
        "--Leaderboard:RateLimit:PermitsPerSecond=0",
        "--Leaderboard:RateLimit:SubmitsPerUserPerMinute=0",
    ];

    /// <summary>
    /// With abortConnect=false the Redis client keeps trying to connect in the background instead
    /// of failing for good, which the test that kills Redis relies on. The prefix keeps one run's
    /// keys apart from others on a shared Redis.
    /// </summary>
    private static string[] RedisSettings(string address, string prefix) =>
    [
        "--Leaderboard:Store=redis",
        $"--Leaderboard:Redis={address},abortConnect=false,connectTimeout=2000",
        $"--Leaderboard:RedisKeyPrefix={prefix}",
        $"--Leaderboard:AppKeys:0={Key}",
        $"--Leaderboard:LaunchingAppKeys:0={Key}",
        $"--Leaderboard:PublicIdKey={BoardServer.PublicIdKey}",
        "--Leaderboard:RateLimit:PermitsPerSecond=0",
        "--Leaderboard:RateLimit:SubmitsPerUserPerMinute=0",
    ];

    [Fact]
    public async Task Sqlite_keeps_every_answered_submission_when_the_server_is_killed()
    {
        var answered = await StreamUntilKilledAsync(() => ServerProcess.StartAsync(SqliteSettings()), server => server.Kill());
        await using var again = await ServerProcess.StartAsync(SqliteSettings());
        await AssertKeptAsync(again.BaseAddress, answered);
    }

    [SkippableFact]
    public async Task Redis_keeps_every_answered_submission_when_the_server_is_killed()
    {
        var redis = TestEnvironment.RequireRedis();
        // Both starts take this same prefix: a new one for the second server would hide the first
        // one's boards.
        var prefix = "bvtest-" + Guid.NewGuid().ToString("N");
        try
        {
            var answered = await StreamUntilKilledAsync(() => ServerProcess.StartAsync(RedisSettings(redis, prefix)), server => server.Kill());
            await using var again = await ServerProcess.StartAsync(RedisSettings(redis, prefix));
            await AssertKeptAsync(again.BaseAddress, answered);
        }
        finally
        {
            // The second server is declared inside the try, so it is disposed before its keys are
            // deleted here.
            await BoardServer.DeleteRedisPrefixAsync(redis, prefix);
        }
    }

    [SkippableFact]
    public async Task Redis_with_its_append_only_file_keeps_every_answered_submission_when_redis_itself_is_killed()
    {
        using var redis = PrivateRedis.Start();
        // Declared after redis, so the server is disposed first and Redis last. A fixed prefix is
        // enough because this Redis belongs to the test alone.
        await using var server = await ServerProcess.StartAsync(RedisSettings(redis.Address, "bvkill"));
        // The server is already running, so it is handed over as a finished task, and the kill
        // ignores its argument and stops Redis instead.
        var answered = await StreamUntilKilledAsync(() => Task.FromResult(server), _ => redis.Kill());

        // While Redis is away the service answers with its server-error code, not an error page.
        var refused = await SubmitAsync(server.BaseAddress, "late", 1, 1);
        // The HTTP status stays 200 while the store is away; the failure is carried only by the
        // result code in the body.
        Assert.Equal(System.Net.HttpStatusCode.OK, refused.Status);
        Assert.Equal(ResultCode.ServerError, refused.Code);
        // A stack trace would contain frames starting with this text.
        Assert.DoesNotContain("at BrickVolley", refused.Text, StringComparison.Ordinal);

        redis.Run();
        await AssertKeptAsync(server.BaseAddress, answered, waitForStore: true);
    }

    [Fact]
    public async Task A_clean_restart_keeps_the_boards_and_their_order()
    {
        // The block disposes the first server before the second one opens the same database file.
        await using (var first = await ServerProcess.StartAsync(SqliteSettings()))
        {
            foreach (var (user, value, t) in new[] { ("a", 100, 1L), ("b", 100, 2L), ("c", 300, 3L), ("d", 50, 4L) })
            {
                await SubmitAsync(first.BaseAddress, user, value, t);
            }
        }

        await using var second = await ServerProcess.StartAsync(SqliteSettings());
        var page = await BoardServer.SendToAsync(HttpMethod.Get, BaseUrl(second.BaseAddress) + "/factors/1/users?transactionid=1&ispast=false&start=1&size=10");
        // c leads with 300, a and b tie at 100 and keep the order they were submitted in, and d
        // comes last with 50.
        Assert.Equal(["c", "a", "b", "d"], page.Range.Select(Answer.UserIdOf));
        // New entries after the restart keep coming after the earlier ones with the same value.
        await SubmitAsync(second.BaseAddress, "e", 100, 5);
        var rank = await BoardServer.SendToAsync(HttpMethod.Get, BaseUrl(second.BaseAddress) + "factors/1/users?userId=e&transactionid=1&ispast=false");
        // e ties with a and b at 100 but came later, so it ranks behind c, a and b and ahead of d.
        Assert.Equal(4, rank.UserInfo.GetProperty("rank").GetInt32());
    }

    private static string BaseUrl(string baseAddress) => baseAddress + "leaderboard/v2.0/appkeys/" + Key + "/";

    private static Task<Answer> SubmitAsync(string baseAddress, string user, int value, long transaction) =>
        BoardServer.SendToAsync(HttpMethod.Post, BaseUrl(baseAddress) + $"/factors/1/users/{user}/score-with-extra",
            $"{{\"extra\":\"kr|{user}\",\"score\":{value},\"transactionId\":{transaction}}}");

    // Eight writers send rising values for their own users; once 400 submissions have been answered the
    // victim is killed while the writers are still sending. Returns the best answered value per user.
    private static async Task<Dictionary<string, int>> StreamUntilKilledAsync(
        Func<Task<ServerProcess>> start, Action<ServerProcess> kill)
    {
        var server = await start();
        var best = new ConcurrentDictionary<string, int>();
        var answeredCount = 0;
        using var stop = new CancellationTokenSource();
        var writers = Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
        {
            // The token matters when only Redis is killed: the server still answers, with an error
            // code, so no exception would end the loop early.
            for (var i = 1; i <= 5_000 && !stop.IsCancellationRequested; i++)
            {
                // Each writer cycles through 25 users of its own, so values rise per user: w0u3
                // gets 3, 28, 53 and so on.
                var user = $"w{w}u{i % 25}";
                try
                {
                    var answer = await SubmitAsync(server.BaseAddress, user, i, i);
                    // Only a success counts as a promise to keep the value; other answers are
                    // neither recorded nor counted.
                    if (answer.Code == ResultCode.Success)
                    {
                        best.AddOrUpdate(user, i, (_, old) => Math.Max(old, i));
                        Interlocked.Increment(ref answeredCount);
                    }
                }
                catch (HttpRequestException)
                {
                    return; // the server is gone
                }
                catch (System.Text.Json.JsonException)
                {
                    return;
                }
            }
        })).ToArray();

        // Also ends when all writers have stopped early, so that the assertion below reports the
        // shortfall instead of this loop waiting forever.
        while (Volatile.Read(ref answeredCount) < 400 && !writers.All(t => t.IsCompleted))
        {
            await Task.Delay(5);
        }

        kill(server);
        await stop.CancelAsync();
        // Answers may still arrive around the kill, so the results are read only after the last
        // writer has ended.
        await Task.WhenAll(writers);
        Assert.True(answeredCount >= 400, $"only {answeredCount} submissions were answered");
        return new Dictionary<string, int>(best);
    }

    private static async Task AssertKeptAsync(string baseAddress, Dictionary<string, int> answered, bool waitForStore = false)
    {
        if (waitForStore)
        {
            // The server reconnects to a restarted Redis by itself; wait until reads succeed again.
            for (var attempt = 0; attempt < 200; attempt++)
            {
                var probe = await BoardServer.SendToAsync(HttpMethod.Get, BaseUrl(baseAddress) + "factors/1/user-count");
                if (probe.Code == ResultCode.Success)
                {
                    break;
                }

                await Task.Delay(100);
            }
        }

        // When the store never came back within the 200 probes, the loop above just ends and the
        // first check here fails.
        foreach (var (user, value) in answered)
        {
            var entry = await BoardServer.SendToAsync(HttpMethod.Get, BaseUrl(baseAddress) + $"factors/1/users?userId={user}&transactionid=1&ispast=false");
            var info = entry.UserInfo;
            Assert.Equal(ResultCode.Success, info.GetProperty("resultCode").GetInt32());
            // The kept score may be higher than the answered one: a submission can be stored just
            // before the kill without its answer arriving. With 28 answered and 53 stored, 53
            // passes, while 3 would be a loss.
            Assert.True(info.GetProperty("score").GetInt32() >= value, $"{user}: answered {value}, kept {info.GetProperty("score").GetInt32()}");
        }
    }
}
