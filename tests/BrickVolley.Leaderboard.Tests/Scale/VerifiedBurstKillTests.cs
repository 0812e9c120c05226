using System.Text.Json;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Tests.Support;
using BrickVolley.Leaderboard.Verification.Redis;
using StackExchange.Redis;

namespace BrickVolley.Leaderboard.Tests.Scale;

/// <summary>
/// Two standalone servers as real processes over one Redis share a burst of verified games through the Redis
/// Stream; one is killed (SIGKILL) while it holds jobs, and the other takes them over: every game lands on both
/// boards once, with its verified mark. The records are real: autoplayed on the seeds of tickets the servers issued.
/// </summary>
public sealed class VerifiedBurstKillTests
{
    private const int Games = 500;
    private const string Key = "BurstTestKey0001";

    [SkippableFact]
    public async Task A_burst_shared_by_two_instances_is_applied_exactly_once_when_one_is_killed_mid_burst()
    {
        var redis = TestEnvironment.RequireRedis();
        var prefix = "bvtest-" + Guid.NewGuid().ToString("N");
        await using var connection = await ConnectionMultiplexer.ConnectAsync(redis);
        var database = connection.GetDatabase();
        var stream = (RedisKey)(prefix + ":{verify}:jobs");
        try
        {
            await using var east = await ServerProcess.StartAsync(Settings(redis, prefix));
            await using var west = await ServerProcess.StartAsync(Settings(redis, prefix));
            var servers = new[] { east, west };

            // Tickets from both instances, and a game autoplayed on each ticket's seed (short games: the bot aims at random).
            using var gate = new SemaphoreSlim(32);
            var tickets = await Task.WhenAll(Enumerable.Range(0, Games).Select(i => GatedAsync(gate, () => TicketAsync(servers[i % 2], i))));
            var records = new byte[Games][];
            Parallel.For(0, Games, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
                records[i] = AutoPlayRecords.Play(tickets[i].Seed, new AutoPlayOptions(i, TakeContinue: false, Exploration: 1f))
                    ?? throw new InvalidOperationException("an autoplayed game was capped"));
            var expected = records.Select(r => GameRecordReader.Decode(r, out _, out _)!).Select(r => (r.FinalScore, r.FinalTurns)).ToArray();

            // The burst: every game posted, half through each instance. The requests' wait is a millisecond, so they are
            // answered "pending" as soon as their job is in the stream and the verifying goes on behind them.
            var codes = await Task.WhenAll(Enumerable.Range(0, Games).Select(i =>
                GatedAsync(gate, () => PostAsync(servers[i % 2], i, tickets[i].Token, records[i]))));
            Assert.All(codes, code => Assert.True(code is ResultCode.Success or ResultCode.NotUpdated or ResultCode.VerificationPending, $"code {code}"));

            // West is killed while it holds a job and most of the burst is still to be verified.
            var westConsumer = await ConsumerOfAsync(database, stream, west.Pid);
            var appliedAtKill = 0L;
            await WaitUntilAsync(async () =>
            {
                appliedAtKill = (await CountAsync(east, 1)).TotalCount;
                return appliedAtKill >= 50 && await PendingWithAsync(database, stream, westConsumer) > 0;
            });
            west.Kill();
            Assert.True(appliedAtKill < Games * 3 / 4, $"{appliedAtKill} of {Games} were applied before the kill");

            await WaitUntilAsync(async () => (await CountAsync(east, 2)).TotalCount == Games && await database.StreamLengthAsync(stream) == 0);
            Assert.Equal(0, (await database.StreamPendingAsync(stream, RedisStreamVerificationLine.Group)).PendingMessageCount);
            Assert.Contains("taken over from consumer", east.Output, StringComparison.Ordinal);

            foreach (var (factor, value) in new (int, Func<(int Score, int Turns), int>)[] { (1, e => e.Score), (2, e => e.Turns) })
            {
                var page = await BoardServer.SendToAsync(HttpMethod.Get, BaseUrl(east) + $"factors/{factor}/users?transactionid=1&ispast=false&start=1&size={Games}");
                var entries = page.Range.ToDictionary(e => Answer.UserIdOf(e)!, e => e);
                Assert.Equal(Games, entries.Count);
                for (var i = 0; i < Games; i++)
                {
                    var entry = entries[User(i)];
                    Assert.Equal(value(expected[i]), entry.GetProperty("score").GetInt32());
                    Assert.True(entry.GetProperty("verified").GetBoolean(), $"{User(i)} on board {factor} is not marked");
                }

                // Every stored change takes the next number of the board's sequence: one per game means none was applied twice.
                Assert.Equal(Games, await SequenceOfAsync(connection, prefix, factor));
            }
        }
        finally
        {
            await BoardServer.DeleteRedisPrefixAsync(redis, prefix);
        }
    }

    private static string[] Settings(string redis, string prefix) =>
    [
        "--Leaderboard:Store=redis",
        $"--Leaderboard:Redis={redis},abortConnect=false,connectTimeout=20000,asyncTimeout=20000,syncTimeout=20000",
        $"--Leaderboard:RedisKeyPrefix={prefix}",
        $"--Leaderboard:AppKeys:0={Key}",
        $"--Leaderboard:LaunchingAppKeys:0={Key}",
        $"--Leaderboard:PublicIdKey={BoardServer.PublicIdKey}",
        "--Leaderboard:RateLimit:PermitsPerSecond=0",
        "--Leaderboard:RateLimit:SubmitsPerUserPerMinute=0",
        "--Leaderboard:Connections:MaxPerAddress=0",
        "--Leaderboard:Boards:0:Factor=1",
        "--Leaderboard:Boards:0:Verification=mark",
        "--Leaderboard:Boards:1:Factor=2",
        "--Leaderboard:Boards:1:Verification=mark",
        $"--Leaderboard:Verification:TicketSecret={VerifiedGames.TicketSecret}",
        "--Leaderboard:Verification:Workers=3",
        "--Leaderboard:Verification:WaitMilliseconds=1",
        "--Leaderboard:Verification:MaxReplayMilliseconds=2000",
        // A killed instance's jobs are taken over after 3 s idle, longer than a replay may take.
        "--Leaderboard:Verification:Stream:ClaimIdleMilliseconds=3000",
    ];

    private static string BaseUrl(ServerProcess server) => server.BaseAddress + "leaderboard/v2.0/appkeys/" + Key + "/";

    private static string User(int i) => "burst" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static async Task<T> GatedAsync<T>(SemaphoreSlim gate, Func<Task<T>> send)
    {
        await gate.WaitAsync();
        try
        {
            return await send();
        }
        finally
        {
            gate.Release();
        }
    }

    private static async Task<(string Token, int Seed)> TicketAsync(ServerProcess server, int i)
    {
        var answer = await BoardServer.SendToAsync(HttpMethod.Post, BaseUrl(server) + "games", $"{{\"transactionId\":{i + 1}}}");
        Assert.Equal(ResultCode.Success, answer.Code);
        var ticket = answer.Json.GetProperty("ticket");
        return (ticket.GetProperty("ticket").GetString()!, ticket.GetProperty("seed").GetInt32());
    }

    private static async Task<int> PostAsync(ServerProcess server, int i, string ticket, byte[] record)
    {
        var body = JsonSerializer.Serialize(new
        {
            transactionId = i + 1,
            ticket,
            record = Convert.ToBase64String(record),
            extra = "kr|" + User(i),
            scoreFactor = 1,
            turnsFactor = 2,
        });
        var answer = await BoardServer.SendToAsync(HttpMethod.Post, BaseUrl(server) + $"users/{User(i)}/verified-game", body);
        return answer.Json.GetProperty("resultInfo").GetProperty("resultCode").GetInt32();
    }

    private static Task<Answer> CountAsync(ServerProcess server, int factor) =>
        BoardServer.SendToAsync(HttpMethod.Get, BaseUrl(server) + $"factors/{factor}/user-count");

    // The consumer names carry the process id: the one of the instance about to be killed.
    private static async Task<string> ConsumerOfAsync(IDatabase database, RedisKey stream, int pid)
    {
        var name = "";
        await WaitUntilAsync(async () =>
        {
            var consumers = await database.StreamConsumerInfoAsync(stream, RedisStreamVerificationLine.Group);
            name = consumers.Select(c => (string)c.Name!).FirstOrDefault(n => n.Contains($":{pid}:", StringComparison.Ordinal)) ?? "";
            return name.Length > 0;
        });
        return name;
    }

    private static async Task<long> PendingWithAsync(IDatabase database, RedisKey stream, string consumer)
    {
        var consumers = await database.StreamConsumerInfoAsync(stream, RedisStreamVerificationLine.Group);
        return consumers.Where(c => c.Name == consumer).Select(c => (long)c.PendingMessageCount).FirstOrDefault();
    }

    // The board's sequence counter (one key per board cycle; these boards never reset, so there is one).
    private static async Task<long> SequenceOfAsync(ConnectionMultiplexer connection, string prefix, int factor)
    {
        var server = connection.GetServers().Single();
        var keys = new List<RedisKey>();
        await foreach (var key in server.KeysAsync(pattern: $"{prefix}:{{{factor}:*}}:seq"))
        {
            keys.Add(key);
        }

        return (long)await connection.GetDatabase().StringGetAsync(Assert.Single(keys));
    }

    // The verifying runs in other processes on Redis's idle clock: awaited with a generous bound, not timed.
    private static async Task WaitUntilAsync(Func<Task<bool>> done)
    {
        for (var attempt = 0; attempt < 2400; attempt++)
        {
            if (await done())
            {
                return;
            }

            await Task.Delay(50);
        }

        Assert.Fail("the servers did not get there within two minutes");
    }
}
