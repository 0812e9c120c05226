using System.Collections.Concurrent;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Storage.Redis;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace BrickVolley.Leaderboard.Verification.Redis;

/// <summary>
/// Verification jobs through a Redis Stream that every instance reads as one consumer group, so a burst spreads over
/// all instances. An instance takes a job only when one of its workers is free (one entry at a time; a worker replays
/// one job while the one before is applied), verifies it, then in one script keeps the result under the job's id for a while, acknowledges and deletes the entry and
/// announces the result, which reaches the request waiting for it on whichever instance took the submission. An
/// entry left unacknowledged longer than <see cref="StreamLineSettings.ClaimIdle"/> (its instance was killed or
/// stalled) is taken over by another instance; one handed out more than <see cref="StreamLineSettings.MaxDeliveries"/>
/// times is dropped with a log line. A job taken over after its instance applied it but died before acknowledging is
/// run again: the worker's apply is idempotent by job id, and a kept result skips the run altogether.
/// Every key sits under one hash tag, so the scripts run in one slot of a cluster.
/// </summary>
public sealed class RedisStreamVerificationLine : IVerificationLine
{
    /// <summary>The consumer group every instance reads the stream as.</summary>
    public const string Group = "verifiers";

    // KEYS: stream. ARGV: the most entries it may hold, then the job's fields as name, value pairs.
    // Answers { 1, entry id } when added, { 0, entries held } when the stream is full.
    private const string SubmitScript = """
        local held = redis.call('XLEN', KEYS[1])
        if held >= tonumber(ARGV[1]) then
          return { 0, held }
        end
        return { 1, redis.call('XADD', KEYS[1], '*', unpack(ARGV, 2)) }
        """;

    // KEYS: stream, result key. ARGV: group, entry id, result text, result lifetime (ms), notice channel, job id.
    private const string FinishScript = """
        redis.call('SET', KEYS[2], ARGV[3], 'PX', ARGV[4])
        redis.call('XACK', KEYS[1], ARGV[1], ARGV[2])
        redis.call('XDEL', KEYS[1], ARGV[2])
        redis.call('PUBLISH', ARGV[5], ARGV[6] .. '|' .. ARGV[3])
        return 1
        """;

    // KEYS: stream. ARGV: group, idle span (ms). Forgets the consumers that hold nothing and have been silent longer
    // than the span (instances gone for good); one that holds entries stays, so they can still be taken over.
    // Answers how many were forgotten.
    private const string ForgetScript = """
        local forgotten = 0
        for _, consumer in ipairs(redis.call('XINFO', 'CONSUMERS', KEYS[1], ARGV[1])) do
          local fields = {}
          for i = 1, #consumer, 2 do
            fields[consumer[i]] = consumer[i + 1]
          end
          if fields['pending'] == 0 and fields['idle'] > tonumber(ARGV[2]) then
            redis.call('XGROUP', 'DELCONSUMER', KEYS[1], ARGV[1], fields['name'])
            forgotten = forgotten + 1
          end
        end
        return forgotten
        """;

    private static readonly RedisScript Submit = new(SubmitScript);
    private static readonly RedisScript Forget = new(ForgetScript);
    private static readonly RedisScript Finish = new(FinishScript);

    private readonly string configuration;
    private readonly string prefix;
    private readonly IVerificationWorker worker;
    private readonly StreamLineSettings settings;
    private readonly ILogger logger;
    private readonly TimeProvider time;
    private readonly ConcurrentDictionary<string, TaskCompletionSource<VerificationResult>> waiters = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim wake = new(0);
    private readonly SemaphoreSlim claiming = new(1);
    private readonly SemaphoreSlim inHand;
    private readonly ConcurrentDictionary<string, byte> inFlight = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stopping = new();
    private readonly long claimEveryTicks;
    private readonly Storage.Redis.ReplicaConfirmation confirmation;
    private Thread[] threads = [];
    private ConnectionMultiplexer? connection;
    private ConnectionMultiplexer? submitConnection;
    private long nextClaim;
    private long nextPoll;
    private long lastFullLog;
    private long lastReadFailureLog;

    /// <param name="configuration">A StackExchange.Redis connection string: one Redis, or any nodes of a cluster.</param>
    /// <param name="prefix">The prefix of every key (the store's own).</param>
    public RedisStreamVerificationLine(
        string configuration, string prefix, IVerificationWorker worker, StreamLineSettings settings, ILogger logger, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentOutOfRangeException.ThrowIfLessThan(settings.Workers, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(settings.MaxPending, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(settings.MaxDeliveries, 1);
        this.configuration = configuration;
        this.prefix = prefix;
        this.worker = worker;
        this.settings = settings;
        this.logger = logger;
        this.time = time;
        // Two jobs in hand per worker: one replaying, one being applied and acknowledged.
        inHand = new SemaphoreSlim(2 * settings.Workers);
        confirmation = new Storage.Redis.ReplicaConfirmation(settings.WaitReplicas, settings.WaitTimeoutMilliseconds);
        lastFullLog = lastReadFailureLog = time.GetTimestamp() - (60 * time.TimestampFrequency);
        // Idle entries are looked for four times per idle span, so one is taken over at most a quarter span late.
        claimEveryTicks = (long)(settings.ClaimIdleOrDefault.TotalSeconds / 4 * time.TimestampFrequency);
        ConsumerName = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Environment.MachineName}:{Environment.ProcessId}:{Guid.NewGuid():N}");
    }

    /// <summary>This instance's name in the consumer group (host, process and a random part: two lines never share it).</summary>
    public string ConsumerName { get; }

    /// <summary>The stream of jobs.</summary>
    public RedisKey StreamKey => Tag + ":jobs";

    private string Tag => prefix + ":{verify}";

    private RedisChannel JobsChannel => RedisChannel.Literal(prefix + ":verify:jobs");

    private RedisChannel DoneChannel => RedisChannel.Literal(prefix + ":verify:done");

    private IDatabase Database => (connection ?? throw new InvalidOperationException("the line is not started")).GetDatabase();

    /// <summary>The key that keeps a finished job's result for a while.</summary>
    public RedisKey ResultKey(string jobId) => Tag + ":result:" + jobId;

    /// <summary>Connects, makes the group when it is missing, listens for notices and starts the workers.</summary>
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        connection = await ConnectionMultiplexer.ConnectAsync(configuration).ConfigureAwait(false);
        // WAIT holds its connection until the replicas answer: jobs are then added through a connection of their own,
        // so the workers' reads and acknowledgements never queue behind it.
        submitConnection = confirmation.IsOn ? await ConnectionMultiplexer.ConnectAsync(configuration).ConfigureAwait(false) : connection;
        await EnsureGroupAsync().ConfigureAwait(false);
        // Every start adds a consumer to the group; those of instances long gone are cleared here.
        await EvaluateAsync(Forget, [StreamKey], [Group, (long)settings.ForgetConsumersAfterOrDefault.TotalMilliseconds]).ConfigureAwait(false);
        var subscriber = connection.GetSubscriber();
        await subscriber.SubscribeAsync(DoneChannel, (_, message) => OnDone(message)).ConfigureAwait(false);
        await subscriber.SubscribeAsync(JobsChannel, (_, _) => OnJobAdded()).ConfigureAwait(false);
        threads = new Thread[settings.Workers];
        for (var i = 0; i < threads.Length; i++)
        {
            // Threads of their own: a replay is CPU work that would hold a pool thread the requests need.
            threads[i] = new Thread(Work) { IsBackground = true, Name = "verification " + i };
            threads[i].Start();
        }

        if (logger.IsEnabled(LogLevel.Information))
        {
            StreamLog.Started(logger, Tag + ":jobs", ConsumerName, settings.Workers);
        }
    }

    public async Task<VerificationResult?> SubmitAsync(VerificationJob job, TimeSpan wait, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(job);
        var waiter = new TaskCompletionSource<VerificationResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        waiter = waiters.GetOrAdd(job.JobId, waiter);
        try
        {
            var submits = submitConnection ?? throw new InvalidOperationException("the line is not started");
            var added = (RedisResult[])(await EvaluateAsync(submits.GetDatabase(), Submit, [StreamKey], [settings.MaxPending, .. StreamJobFields.Of(job)])
                .ConfigureAwait(false))!;
            if ((long)added[0] == 0)
            {
                LogFull((long)added[1]);
                return new VerificationResult(ResultCode.RateLimited, false, 0, 0);
            }

            // A job a request will be answered "pending" for must outlive a failover, as an answered change does.
            await confirmation.ConfirmAsync(submits, StreamKey).ConfigureAwait(false);

            await connection!.GetSubscriber().PublishAsync(JobsChannel, "", CommandFlags.FireAndForget).ConfigureAwait(false);
            try
            {
                return await waiter.Task.WaitAsync(wait, time, cancellationToken).ConfigureAwait(false);
            }
            catch (TimeoutException)
            {
            }

            // A notice can be missed (a reconnect while it was sent): the kept result has the last word.
            var kept = await Database.StringGetAsync(ResultKey(job.JobId)).ConfigureAwait(false);
            return StreamJobFields.TryParse(kept, out var result) ? result : null;
        }
        finally
        {
            waiters.TryRemove(new KeyValuePair<string, TaskCompletionSource<VerificationResult>>(job.JobId, waiter));
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        foreach (var thread in threads)
        {
            // A worker in a replay stops at its next budget check; its entry stays for another instance.
            thread.Join(TimeSpan.FromSeconds(10));
        }

        threads = [];
        // Jobs being applied finish their store calls and their acknowledgement before the connection closes.
        for (var waited = 0; inHand.CurrentCount < 2 * settings.Workers && waited < 1000; waited++)
        {
            await Task.Delay(10).ConfigureAwait(false);
        }

        if (submitConnection is not null && submitConnection != connection)
        {
            await submitConnection.CloseAsync().ConfigureAwait(false);
            submitConnection.Dispose();
        }

        submitConnection = null;
        if (connection is not null)
        {
            await connection.CloseAsync().ConfigureAwait(false);
            connection.Dispose();
            connection = null;
        }

        stopping.Dispose();
        wake.Dispose();
        claiming.Dispose();
        inHand.Dispose();
    }

    private async Task EnsureGroupAsync()
    {
        try
        {
            // From the stream's start: jobs added before any instance made the group are verified too.
            await Database.StreamCreateConsumerGroupAsync(StreamKey, Group, "0", createStream: true).ConfigureAwait(false);
        }
        catch (RedisServerException error) when (error.Message.StartsWith("BUSYGROUP", StringComparison.Ordinal))
        {
        }
    }

    private void OnJobAdded()
    {
        // One idle worker per notice: waking them all would send every worker to the stream for one entry.
        if (wake.CurrentCount < settings.Workers)
        {
            try
            {
                wake.Release();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    private void OnDone(RedisValue message)
    {
        var text = (string?)message ?? "";
        var bar = text.IndexOf('|', StringComparison.Ordinal);
        if (bar > 0 && waiters.TryGetValue(text[..bar], out var waiter) && StreamJobFields.TryParse(text[(bar + 1)..], out var result))
        {
            waiter.TrySetResult(result);
        }
    }

    private void Work()
    {
        var token = stopping.Token;
        while (!token.IsCancellationRequested)
        {
            var holding = false;
            try
            {
                inHand.Wait(token);
                holding = true;
                var taken = TakeAsync().GetAwaiter().GetResult();
                if (taken is not { } entry)
                {
                    holding = false;
                    inHand.Release();
                    WaitForWork(token);
                    continue;
                }

                // The replay runs here, on this thread, up to the worker's first store call; applying, answering and
                // acknowledging go on asynchronously while this thread takes the next job, so no core waits on Redis.
                holding = false;
                var id = (string)entry.Entry.Id!;
                inFlight[id] = 0;
                _ = ProcessAsync(entry, token).ContinueWith(done => Processed(done, id), TaskScheduler.Default);
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (ObjectDisposedException) when (token.IsCancellationRequested)
            {
                return;
            }
#pragma warning disable CA1031 // A worker outlives any one failure of Redis; it logs and looks again.
            catch (Exception error)
#pragma warning restore CA1031
            {
                if (holding)
                {
                    inHand.Release();
                }

                OnRedisFailure(error);
                token.WaitHandle.WaitOne(settings.PollIntervalOrDefault);
            }
        }
    }

    /// <summary>
    /// Waits for the notice of a new job. Between notices one idle worker (whichever's turn comes first) looks at the
    /// stream each poll interval, so an idle instance reads it a few times a second, not once per worker.
    /// </summary>
    private void WaitForWork(CancellationToken token)
    {
        var every = (long)(settings.PollIntervalOrDefault.TotalSeconds * time.TimestampFrequency);
        while (!wake.Wait(settings.PollIntervalOrDefault, token))
        {
            var now = time.GetTimestamp();
            var due = Interlocked.Read(ref nextPoll);
            if (now >= due && Interlocked.CompareExchange(ref nextPoll, now + every, due) == due)
            {
                return;
            }
        }
    }

    private void Processed(Task processing, string entryId)
    {
        inFlight.TryRemove(entryId, out _);
        inHand.Release();
        if (processing.Exception is { } failure && !stopping.IsCancellationRequested)
        {
            // The entry stays unacknowledged and is taken over after the idle span.
            OnRedisFailure(failure.GetBaseException());
        }
    }

    private void OnRedisFailure(Exception error)
    {
        if (Due(ref lastReadFailureLog, seconds: 10))
        {
            // Every worker meets the same outage: one line now and then, not one per worker per poll.
            StreamLog.ReadFailed(logger, error.GetType().Name + ": " + error.Message);
        }

        if (error is RedisServerException server && server.Message.StartsWith("NOGROUP", StringComparison.Ordinal))
        {
            TryGetResult(EnsureGroupAsync());
        }
    }

    private static void TryGetResult(Task task)
    {
        try
        {
            task.GetAwaiter().GetResult();
        }
        catch (RedisException)
        {
        }
    }

    /// <summary>An entry idle too long with another instance when one is due to be looked for, else a new one, else none.</summary>
    private async Task<Taken?> TakeAsync()
    {
        var now = time.GetTimestamp();
        // One worker at a time looks for idle entries; the others read new ones meanwhile.
        if (now >= Interlocked.Read(ref nextClaim) && claiming.Wait(0))
        {
            try
            {
                var found = await ClaimIdleAsync().ConfigureAwait(false);
                // When one was found, more may be waiting: the next free worker looks again at once.
                Interlocked.Exchange(ref nextClaim, found is null ? now + claimEveryTicks : now);
                if (found is not null)
                {
                    return found;
                }
            }
            finally
            {
                claiming.Release();
            }
        }

        var read = await Database.StreamReadGroupAsync(StreamKey, Group, ConsumerName, StreamPosition.NewMessages, 1).ConfigureAwait(false);
        return read.Length > 0 ? new Taken(read[0], 1, null) : null;
    }

    /// <summary>
    /// Takes over the first entry idle longer than the span: XPENDING with IDLE lists them with their consumer and
    /// delivery count, XCLAIM (with the same idle bound, so two instances never both take one) makes it this
    /// instance's. An entry this instance is still working on (idle only because this instance stalled) is skipped,
    /// so it is neither run twice here nor counted as handed out again.
    /// </summary>
    private async Task<Taken?> ClaimIdleAsync()
    {
        var idle = (long)settings.ClaimIdleOrDefault.TotalMilliseconds;
        var pending = await Database.StreamPendingMessagesAsync(StreamKey, Group, 50, RedisValue.Null, null, null, idle).ConfigureAwait(false);
        foreach (var info in pending)
        {
            if (info.ConsumerName == ConsumerName && inFlight.ContainsKey((string)info.MessageId!))
            {
                continue;
            }

            var claimed = await Database.StreamClaimAsync(StreamKey, Group, ConsumerName, idle, [info.MessageId]).ConfigureAwait(false);
            if (claimed.Length > 0 && !claimed[0].IsNull)
            {
                return new Taken(claimed[0], info.DeliveryCount + 1, (string)info.ConsumerName!);
            }
        }

        return null;
    }

    private async Task ProcessAsync(Taken taken, CancellationToken token)
    {
        var entry = taken.Entry;
        var job = StreamJobFields.Read(entry, out var problem);
        if (job is null)
        {
            var id = StreamJobFields.IdOf(entry);
            StreamLog.NotAJob(logger, (string)entry.Id!, problem);
            await FinishAsync(entry.Id, id.Length > 0 ? id : (string)entry.Id!, new VerificationResult(ResultCode.ServerError, false, 0, 0)).ConfigureAwait(false);
            return;
        }

        if (taken.From is { } from)
        {
            if (logger.IsEnabled(LogLevel.Information))
            {
                StreamLog.Claimed(logger, job.JobId, from, taken.Deliveries);
            }

            if (taken.Deliveries > settings.MaxDeliveries)
            {
                StreamLog.Dropped(logger, job.JobId, taken.Deliveries - 1);
                await FinishAsync(entry.Id, job.JobId, new VerificationResult(ResultCode.ServerError, false, 0, 0)).ConfigureAwait(false);
                return;
            }

            // Finished before its instance could acknowledge it: answer again, apply nothing.
            if (StreamJobFields.TryParse(await Database.StringGetAsync(ResultKey(job.JobId)).ConfigureAwait(false), out var kept))
            {
                await FinishAsync(entry.Id, job.JobId, kept).ConfigureAwait(false);
                return;
            }
        }

        VerificationResult result;
        try
        {
            result = await worker.RunAsync(job, token).ConfigureAwait(false);
        }
        catch (Exception error) when (!token.IsCancellationRequested && error is not OutOfMemoryException)
        {
            // Left unacknowledged: after the idle span an instance (maybe this one) takes it again, a few times at most.
            StreamLog.JobFailed(logger, job.JobId, error.GetType().Name + ": " + error.Message);
            return;
        }

        await FinishAsync(entry.Id, job.JobId, result).ConfigureAwait(false);
        // The notice reaches every instance; a request waiting here is answered without waiting for it.
        if (waiters.TryGetValue(job.JobId, out var local))
        {
            local.TrySetResult(result);
        }
    }

    private Task<RedisResult> FinishAsync(RedisValue entryId, string jobId, VerificationResult result) =>
        EvaluateAsync(Finish, [StreamKey, ResultKey(jobId)],
        [
            Group, entryId, StreamJobFields.Text(result), (long)settings.ResultLifetimeOrDefault.TotalMilliseconds,
            (string)DoneChannel!, jobId,
        ]);

    private void LogFull(long held)
    {
        // One line a second at most: a flood of refusals must not become a flood of log lines.
        if (Due(ref lastFullLog, seconds: 1))
        {
            StreamLog.StreamFull(logger, held, settings.MaxPending);
        }
    }

    /// <summary>Whether <paramref name="seconds"/> have passed since <paramref name="last"/>; if so, <paramref name="last"/> becomes now.</summary>
    private bool Due(ref long last, int seconds)
    {
        var now = time.GetTimestamp();
        var then = Interlocked.Read(ref last);
        return now - then >= seconds * time.TimestampFrequency && Interlocked.CompareExchange(ref last, now, then) == then;
    }

    private Task<RedisResult> EvaluateAsync(RedisScript script, RedisKey[] keys, RedisValue[] values) => script.EvaluateAsync(Database, keys, values);

    private static Task<RedisResult> EvaluateAsync(IDatabase database, RedisScript script, RedisKey[] keys, RedisValue[] values) =>
        script.EvaluateAsync(database, keys, values);

    /// <summary>An entry this instance took: how many times it has been handed out, and from whom it was taken over (null: new).</summary>
    private sealed record Taken(StreamEntry Entry, long Deliveries, string? From);
}
