using System.Collections.Concurrent;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Tests.Support;
using BrickVolley.Leaderboard.Verification;
using BrickVolley.Leaderboard.Verification.Redis;
using StackExchange.Redis;

namespace BrickVolley.Leaderboard.Tests.Verification;

/// <summary>
/// The Redis Stream line on a real Redis (and a real cluster), with a worker of the test's own that counts its runs,
/// holds a job on a latch or fails on demand: how jobs spread, reach their waiting request, are taken over from a dead
/// consumer, are refused when the stream is full and are dropped when they keep failing.
/// </summary>
public sealed class StreamLineTests : IAsyncDisposable
{
    private readonly string prefix = "bvtest-" + Guid.NewGuid().ToString("N");
    private readonly List<RedisStreamVerificationLine> lines = [];
    private string address = "";

    public static TheoryData<string> RedisEngines => ["redis", "redis-cluster"];

    public async ValueTask DisposeAsync()
    {
        foreach (var line in lines)
        {
            await line.DisposeAsync();
        }

        if (address.Length > 0)
        {
            await BoardServer.DeleteRedisPrefixAsync(address, prefix);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(RedisEngines))]
    public async Task A_job_taken_by_the_other_instance_answers_the_request_that_waits_on_this_one(string engine)
    {
        var westWorker = new TestWorker();
        var eastWorker = new TestWorker();
        var west = await StartAsync(engine, westWorker, new StreamLineSettings(Workers: 1));
        var east = await StartAsync(engine, eastWorker, new StreamLineSettings(Workers: 1));

        // The instance that takes the first job is held on it with its only worker, so the second job, submitted
        // through that same instance, can only be verified by the other one.
        westWorker.Hold("held");
        eastWorker.Hold("held");
        var held = west.SubmitAsync(Job("held"), TimeSpan.FromSeconds(30), CancellationToken.None);
        var westStarted = westWorker.StartedAsync("held");
        var westTook = await Task.WhenAny(westStarted, eastWorker.StartedAsync("held")) == westStarted;
        var (busy, busyWorker, freeWorker) = westTook ? (west, westWorker, eastWorker) : (east, eastWorker, westWorker);
        var answer = await busy.SubmitAsync(Job("moved", score: 77), TimeSpan.FromSeconds(30), CancellationToken.None);

        Assert.Equal(new VerificationResult(ResultCode.Success, true, 77, 7), answer);
        Assert.Equal(1, freeWorker.Runs("moved"));
        Assert.Equal(0, busyWorker.Runs("moved"));

        westWorker.Release("held");
        eastWorker.Release("held");
        Assert.Equal(ResultCode.Success, (await held)!.Value.Code);
        Assert.Equal(1, westWorker.Runs("held") + eastWorker.Runs("held"));
        Assert.Equal(0, await LengthAsync(west));
    }

    [SkippableTheory]
    [MemberData(nameof(RedisEngines))]
    public async Task An_entry_a_dead_consumer_took_is_taken_over_and_applied_once(string engine)
    {
        var worker = new TestWorker();
        var settings = new StreamLineSettings(Workers: 2, ClaimIdle: TimeSpan.FromMilliseconds(300));
        var line = await StartAsync(engine, worker, settings);
        // A consumer that reads two jobs and is never heard of again, as a killed instance.
        await using var redis = await ConnectionMultiplexer.ConnectAsync(address);
        var database = redis.GetDatabase();
        worker.Hold("a");
        worker.Hold("b");
        await AddRawAsync(database, line, Job("a"));
        await AddRawAsync(database, line, Job("b"));
        var taken = await database.StreamReadGroupAsync(line.StreamKey, RedisStreamVerificationLine.Group, "dead", StreamPosition.NewMessages, 2);
        // The live line may have read one of them first; what the dead one holds is what must be taken over.
        worker.Release("a");
        worker.Release("b");
        Assert.NotEmpty(taken);

        await WaitUntilAsync(async () => await LengthAsync(line) == 0);
        Assert.Equal(1, worker.Runs("a"));
        Assert.Equal(1, worker.Runs("b"));
        var pending = await database.StreamPendingAsync(line.StreamKey, RedisStreamVerificationLine.Group);
        Assert.Equal(0, pending.PendingMessageCount);
        Assert.True(StreamJobFields.TryParse(await database.StringGetAsync(line.ResultKey("a")), out var kept));
        Assert.Equal(ResultCode.Success, kept.Code);
    }

    [SkippableFact]
    public async Task An_entry_whose_result_is_kept_is_acknowledged_without_running_again()
    {
        var worker = new TestWorker();
        var line = await StartAsync("redis", worker, new StreamLineSettings(Workers: 1, ClaimIdle: TimeSpan.FromMilliseconds(300)));
        await using var redis = await ConnectionMultiplexer.ConnectAsync(address);
        var database = redis.GetDatabase();
        // Stop the line's worker from reading it first: its one worker is busy on a held job.
        worker.Hold("busy");
        var busy = line.SubmitAsync(Job("busy"), TimeSpan.FromSeconds(30), CancellationToken.None);
        await worker.StartedAsync("busy");
        await AddRawAsync(database, line, Job("done"));
        Assert.Single(await database.StreamReadGroupAsync(line.StreamKey, RedisStreamVerificationLine.Group, "dead", StreamPosition.NewMessages, 1));
        // The dead consumer had verified it and kept its result, then died before acknowledging.
        await database.StringSetAsync(line.ResultKey("done"), "1|1|5|3", TimeSpan.FromMinutes(1));
        worker.Release("busy");
        await busy;

        await WaitUntilAsync(async () => await LengthAsync(line) == 0);
        Assert.Equal(0, worker.Runs("done"));
    }

    [SkippableFact]
    public async Task A_job_that_keeps_failing_is_dropped_after_its_deliveries_and_its_request_gets_a_server_error()
    {
        var worker = new TestWorker();
        worker.Fail("poison");
        var log = new RecordingLogger();
        var line = await StartAsync("redis", worker, new StreamLineSettings(Workers: 1, ClaimIdle: TimeSpan.FromMilliseconds(300), MaxDeliveries: 2), log);

        var answer = await line.SubmitAsync(Job("poison"), TimeSpan.FromSeconds(60), CancellationToken.None);
        Assert.Equal(ResultCode.ServerError, answer!.Value.Code);
        Assert.Equal(2, worker.Runs("poison"));
        Assert.Contains(log.Lines, l => l.Contains("poison dropped after 2 deliveries", StringComparison.Ordinal));
        Assert.Equal(0, await LengthAsync(line));

        // The line goes on with the next job.
        Assert.Equal(ResultCode.Success, (await line.SubmitAsync(Job("next"), TimeSpan.FromSeconds(30), CancellationToken.None))!.Value.Code);
    }

    [SkippableFact]
    public async Task A_full_stream_refuses_with_a_code_and_adds_nothing()
    {
        var worker = new TestWorker();
        var log = new RecordingLogger();
        var line = await StartAsync("redis", worker, new StreamLineSettings(Workers: 1, MaxPending: 2), log);
        worker.Hold("one");
        worker.Hold("two");
        var first = line.SubmitAsync(Job("one"), TimeSpan.FromSeconds(30), CancellationToken.None);
        await worker.StartedAsync("one");
        var second = line.SubmitAsync(Job("two"), TimeSpan.FromSeconds(30), CancellationToken.None);
        await WaitUntilAsync(async () => await LengthAsync(line) == 2);

        var refused = await line.SubmitAsync(Job("three"), TimeSpan.FromSeconds(30), CancellationToken.None);
        Assert.Equal(ResultCode.RateLimited, refused!.Value.Code);
        Assert.Equal(2, await LengthAsync(line));
        Assert.Contains(log.Lines, l => l.Contains("2 jobs already wait", StringComparison.Ordinal));

        worker.Release("one");
        worker.Release("two");
        await Task.WhenAll(first, second);
        Assert.Equal(0, worker.Runs("three"));
    }

    [SkippableFact]
    public async Task A_request_whose_wait_runs_out_is_answered_pending_and_its_job_is_still_applied()
    {
        var worker = new TestWorker();
        var line = await StartAsync("redis", worker, new StreamLineSettings(Workers: 1));
        worker.Hold("slow");
        Assert.Null(await line.SubmitAsync(Job("slow"), TimeSpan.FromMilliseconds(50), CancellationToken.None));

        worker.Release("slow");
        await using var redis = await ConnectionMultiplexer.ConnectAsync(address);
        await WaitUntilAsync(async () => (await redis.GetDatabase().StringGetAsync(line.ResultKey("slow"))).HasValue);
        Assert.Equal(1, worker.Runs("slow"));
    }

    [SkippableFact]
    public async Task An_entry_that_is_not_a_job_is_dropped_with_a_log_line_and_the_line_goes_on()
    {
        var worker = new TestWorker();
        var log = new RecordingLogger();
        var line = await StartAsync("redis", worker, new StreamLineSettings(Workers: 1), log);
        await using var redis = await ConnectionMultiplexer.ConnectAsync(address);
        await redis.GetDatabase().StreamAddAsync(line.StreamKey, [new NameValueEntry("id", "junk"), new NameValueEntry("tx", "not a number")]);

        Assert.Equal(ResultCode.Success, (await line.SubmitAsync(Job("after"), TimeSpan.FromSeconds(30), CancellationToken.None))!.Value.Code);
        await WaitUntilAsync(async () => await LengthAsync(line) == 0);
        Assert.Contains(log.Lines, l => l.Contains("is not a job", StringComparison.Ordinal));
        Assert.Equal(0, worker.Runs("junk"));
    }

    [SkippableFact]
    public async Task A_starting_instance_forgets_silent_consumers_that_hold_nothing_and_keeps_one_that_holds_an_entry()
    {
        address = TestEnvironment.RequireRedis();
        await using var redis = await ConnectionMultiplexer.ConnectAsync(address);
        var database = redis.GetDatabase();
        var first = await StartAsync("redis", new TestWorker(), new StreamLineSettings(Workers: 1));
        await first.DisposeAsync();
        lines.Remove(first);
        await database.ExecuteAsync("XGROUP", "CREATECONSUMER", first.StreamKey, RedisStreamVerificationLine.Group, "gone-empty");
        await AddRawAsync(database, first, Job("held"));
        Assert.Single(await database.StreamReadGroupAsync(first.StreamKey, RedisStreamVerificationLine.Group, "gone-holding", StreamPosition.NewMessages, 1));
        await Task.Delay(100);

        await StartAsync("redis", new TestWorker(), new StreamLineSettings(Workers: 1, ForgetConsumersAfter: TimeSpan.FromMilliseconds(50)));
        var names = (await database.StreamConsumerInfoAsync(first.StreamKey, RedisStreamVerificationLine.Group)).Select(c => (string)c.Name!).ToList();
        Assert.DoesNotContain("gone-empty", names);
        Assert.DoesNotContain(first.ConsumerName, names);
        Assert.Contains("gone-holding", names);
    }

    [SkippableFact]
    public async Task The_workers_outlive_a_redis_that_is_killed_and_comes_back_empty()
    {
        using var privateRedis = PrivateRedis.Start();
        var worker = new TestWorker();
        var log = new RecordingLogger();
        var line = new RedisStreamVerificationLine(
            privateRedis.Address + ",abortConnect=false,connectTimeout=2000", prefix, worker, new StreamLineSettings(Workers: 2), log, LeaderboardClock.System);
        lines.Add(line);
        await line.StartAsync(CancellationToken.None);
        Assert.Equal(ResultCode.Success, (await line.SubmitAsync(Job("before"), TimeSpan.FromSeconds(30), CancellationToken.None))!.Value.Code);

        privateRedis.Kill();
        privateRedis.Run();
        await using (var redis = await ConnectionMultiplexer.ConnectAsync(privateRedis.Address + ",allowAdmin=true"))
        {
            // Back without its data: the stream and its group are gone, and the line makes them again.
            await redis.GetServers()[0].FlushAllDatabasesAsync();
        }

        VerificationResult? answer = null;
        await WaitUntilAsync(async () =>
        {
            try
            {
                answer = await line.SubmitAsync(Job("after"), TimeSpan.FromSeconds(30), CancellationToken.None);
                return true;
            }
            catch (RedisException)
            {
                return false; // still reconnecting
            }
        });
        Assert.Equal(ResultCode.Success, answer!.Value.Code);
        Assert.Equal(1, worker.Runs("after"));
    }

    /// <summary>With replica confirmation on, a job is held by a replica before its request goes on, as a change is.</summary>
    [SkippableTheory]
    [InlineData("redis-cluster", true)]
    [InlineData("redis", false)]
    public async Task With_replica_confirmation_a_job_is_added_only_once_a_replica_holds_it(string engine, bool hasReplicas)
    {
        var worker = new TestWorker();
        var line = await StartAsync(engine, worker, new StreamLineSettings(Workers: 1, WaitReplicas: 1, WaitTimeoutMilliseconds: 200));
        var submit = line.SubmitAsync(Job("confirmed"), TimeSpan.FromSeconds(30), CancellationToken.None);
        if (hasReplicas)
        {
            Assert.Equal(ResultCode.Success, (await submit)!.Value.Code);
        }
        else
        {
            // The test's single Redis has no replica: WAIT answers 0 and the request fails rather than promise the job.
            await Assert.ThrowsAsync<BrickVolley.Leaderboard.Storage.Redis.RedisReplicationException>(() => submit);
        }
    }

    private async Task<RedisStreamVerificationLine> StartAsync(
        string engine, TestWorker worker, StreamLineSettings settings, RecordingLogger? log = null)
    {
        address = engine == "redis-cluster" ? ScaleEnvironment.RequireRedisCluster() : TestEnvironment.RequireRedis();
        var line = new RedisStreamVerificationLine(
            address + ",connectTimeout=20000,asyncTimeout=20000,syncTimeout=20000", prefix, worker, settings,
            log ?? new RecordingLogger(), LeaderboardClock.System);
        lines.Add(line);
        await line.StartAsync(CancellationToken.None);
        return line;
    }

    private static VerificationJob Job(string id, int score = 10) =>
        new(id, "user-" + id, [(byte)score], "kr|" + id, 1, 2, 1, new DateTimeOffset(2027, 1, 1, 0, 0, 0, TimeSpan.Zero));

    private static Task<RedisValue> AddRawAsync(IDatabase database, RedisStreamVerificationLine line, VerificationJob job)
    {
        var fields = StreamJobFields.Of(job);
        var entries = new NameValueEntry[fields.Length / 2];
        for (var i = 0; i < entries.Length; i++)
        {
            entries[i] = new NameValueEntry(fields[2 * i], fields[2 * i + 1]);
        }

        return database.StreamAddAsync(line.StreamKey, entries);
    }

    private async Task<long> LengthAsync(RedisStreamVerificationLine line)
    {
        await using var redis = await ConnectionMultiplexer.ConnectAsync(address);
        return await redis.GetDatabase().StreamLengthAsync(line.StreamKey);
    }

    // Outcomes that come from other threads and Redis's own idle clock are awaited with a generous bound, not timed.
    private static async Task WaitUntilAsync(Func<Task<bool>> done)
    {
        for (var attempt = 0; attempt < 600; attempt++)
        {
            if (await done())
            {
                return;
            }

            await Task.Delay(50);
        }

        Assert.Fail("the line did not get there within 30 s");
    }

    /// <summary>
    /// Answers a job with its record's first byte as the score and 7 turns; counts its runs per job; holds a job on a
    /// latch until released, on the calling thread as a replay would (honouring cancellation, as a replay's budget
    /// check does), then answers asynchronously as the store calls would; throws for a job set to fail.
    /// </summary>
    private sealed class TestWorker : IVerificationWorker
    {
        private readonly ConcurrentDictionary<string, int> runs = new();
        private readonly ConcurrentDictionary<string, TaskCompletionSource> holds = new();
        private readonly ConcurrentDictionary<string, TaskCompletionSource> started = new();
        private readonly ConcurrentDictionary<string, bool> failing = new();

        public int Runs(string id) => runs.GetValueOrDefault(id);

        public void Hold(string id) => holds[id] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Release(string id) => holds[id].TrySetResult();

        public void Fail(string id) => failing[id] = true;

        public Task StartedAsync(string id) => Started(id).Task.WaitAsync(TimeSpan.FromSeconds(30));

        public async Task<VerificationResult> RunAsync(VerificationJob job, CancellationToken cancellationToken)
        {
            runs.AddOrUpdate(job.JobId, 1, (_, n) => n + 1);
            Started(job.JobId).TrySetResult();
            if (holds.TryGetValue(job.JobId, out var hold))
            {
                // Held on the calling thread, as a replay holds it: the worker thread is busy until released.
                hold.Task.WaitAsync(cancellationToken).GetAwaiter().GetResult();
            }

            await Task.Yield();

            if (failing.ContainsKey(job.JobId))
            {
                throw new InvalidOperationException("this record fails");
            }

            return new VerificationResult(ResultCode.Success, true, job.Record[0], 7);
        }

        private TaskCompletionSource Started(string id) =>
            started.GetOrAdd(id, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
    }
}
