/*
 * Runs one benchmark per process: the first argument picks a case of the switch, and most cases
 * read the rest as name and value pairs with their own fallbacks. The SQLite and Redis read cases
 * draw users u1 to uN from board (1, 0), so a fill with at least as many users must have run on
 * the same file or prefix before them. The verification case makes its own records, takes the
 * one-thread replay rate as its yardstick and sets both job lines against it. Timed loops run up
 * to a deadline and divide by the time that really passed. A failed check throws and ends the run.
 */
using System.Diagnostics;
using System.Globalization;
using BrickVolley.Leaderboard;
using BrickVolley.Leaderboard.Bench;
using BrickVolley.Leaderboard.Storage;
using BrickVolley.Leaderboard.Storage.Redis;
using BrickVolley.Leaderboard.Storage.Sqlite;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;

// Helpers of bench/leaderboard/run.sh: fill a board through the real store, time the bare SQLite statements
// in-process, and time the embedded server's start until its first answer. Figures go to standard output.
var command = args.Length > 0 ? args[0] : "";
// Names are matched by exact case, so --Users would not set "users" and the fallback would be used
// without a word.
var settings = new Dictionary<string, string>(StringComparer.Ordinal);
// Steps over name and value together, so a name without its value shifts what follows: "--users
// --threads 5" stores "--threads" under users and drops the 5.
for (var i = 1; i + 1 < args.Length; i += 2)
{
    // Leading dashes are stripped, so --users and users are the same name; a name given twice
    // keeps its last value.
    settings[args[i].TrimStart('-')] = args[i + 1];
}

string Setting(string name, string fallback) => settings.TryGetValue(name, out var value) ? value : fallback;
// The fallback goes through text and back, so given and default values share one parse; text such
// as 1,000 throws FormatException and ends the run before the case starts.
int Number(string name, int fallback) => int.Parse(Setting(name, fallback.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);

switch (command)
{
    case "fill":
        await FillAsync(Setting("store", "sqlite"), Setting("sqlite", "bench.db"), Setting("redis", "127.0.0.1:6379"), Setting("prefix", "bv"),
            Number("users", 1_000_000), Number("concurrency", 256));
        return 0;
    case "sqlite-raw":
        await SqliteRawAsync(Setting("sqlite", "bench.db"), Number("users", 1_000_000), Number("threads", 50), Number("seconds", 5));
        return 0;
    case "redis-reads":
        await RedisReadsAsync(Setting("redis", "127.0.0.1:6379"), Setting("prefix", "bv"), Number("users", 1_000_000), Number("concurrency", 50), Number("seconds", 3),
            Number("connections", 4));
        return 0;
    case "verify":
        // The engine's info lines (one per game over) would serialise the replays on the console's lock.
        BrickVolley.Engine.Diagnostics.Log.ConsoleLevel = BrickVolley.Engine.Diagnostics.LogLevel.Warning;
        await VerifyAsync(Setting("redis", "127.0.0.1:6379"), Number("records", 600), Number("seconds", 10), Number("workers", Environment.ProcessorCount - 1));
        return 0;
    case "verify-http":
        BrickVolley.Engine.Diagnostics.Log.ConsoleLevel = BrickVolley.Engine.Diagnostics.LogLevel.Warning;
        // With pid 0 the server's CPU time is not read and CpuMilliseconds comes back as 0, so a
        // run that passes replay-ms needs the server's pid too.
        var http = await VerifyBench.OverHttpAsync(Setting("url", "http://127.0.0.1:8080/leaderboard/v2.0/appkeys/BenchKey00000001/"),
            Number("games", 3000), Number("concurrency", 64), Number("seed", 11), Number("pid", 0));
        Console.WriteLine($"verified games over HTTP ({Setting("label", "server")}): {http}");
        if (settings.TryGetValue("replay-ms", out var bare))
        {
            // CPU milliseconds of one bare replay, the figure VerifyAsync writes to its temp file.
            // With 20 ms here and 25 ms a game on the server, the ratio printed is 0.80.
            var replay = double.Parse(bare, CultureInfo.InvariantCulture);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  the server's CPU a verified game {http.CpuMilliseconds:F1} ms against {replay:F1} ms a bare replay on one thread: {replay / http.CpuMilliseconds:F2} of the replay rate x cores where the cores are free"));
        }

        VerifyBench.PrintLoad("end");
        return 0;
    case "first-request":
        await FirstRequestAsync();
        return 0;
    case "records-archive":
        // This case takes its count by position, not as a pair: "records-archive 500" works, while
        // a name in that place fails to parse.
        ArchiveRatio.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000);
        return 0;
    case "records-cost":
        await ArchiveCost.RunAsync(Setting("store", "sqlite"), Setting("redis", "127.0.0.1:6379"), Number("puts", 2000));
        return 0;
    default:
        // Reached with no command as well, since that leaves an empty string. The text goes to
        // standard error, so standard output holds nothing but figures, and the exit code is 2.
        Console.Error.WriteLine("usage: fill|sqlite-raw|first-request [--store sqlite|redis] [--sqlite path] [--redis host:port] [--users n]");
        return 2;
}

// Verified games in-process: records of typical length, the replay rate on one core and on all, and the same jobs
// through the local line and the Redis Stream line with the server's own worker.
static async Task VerifyAsync(string redis, int count, int seconds, int workers)
{
    // Games that yield no record are left out, so the list can be shorter than count; later steps
    // go by records.Count.
    var records = VerifyBench.MakeRecords(count, seed: 7);
    VerifyBench.Describe("records", records);
    VerifyBench.PrintLoad("records made");
    // This rate and CPU time are the base of the ratios below. At 50 replays a second on 8 cores,
    // the line shows 400 /s for the machine and 320 /s as 0.8 of it.
    var (one, oneCpu) = VerifyBench.ReplayRate(records, 1, seconds);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"replay, 1 thread: {one:N1} /s, CPU {oneCpu:F1} ms a replay; x {Environment.ProcessorCount} cores = {one * Environment.ProcessorCount:N0} /s (0.8 of it: {0.8 * one * Environment.ProcessorCount:N0} /s)"));
    // Kept in a file so that a later process can take it as replay-ms; each run overwrites it, and
    // the invariant format matches the parse there.
    File.WriteAllText(Path.Combine(Path.GetTempPath(), "bv-verify-replay-ms"), oneCpu.ToString("F2", CultureInfo.InvariantCulture));
    VerifyBench.PrintLoad("after 1 thread");
    // The ratio printed is against all cores, though the default leaves one without a worker: 7
    // workers on 8 cores, each at the one-thread rate, give 0.875.
    var (all, allCpu) = VerifyBench.ReplayRate(records, workers, seconds);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"replay, {workers} threads straight: {all:N0} /s ({all / (one * Environment.ProcessorCount):F2} of 1 thread x cores), CPU {allCpu:F1} ms a replay"));
    VerifyBench.PrintLoad("after all threads");

    // The server's own worker over the Redis store, behind each line in turns (two rounds), so the only difference
    // between the figures is the line: the same jobs, the same replays, the same store calls.
    var prefix = "bvbench-" + Guid.NewGuid().ToString("N");
    // The random prefix keeps this run's keys apart from earlier runs and from a filled board.
    // Disposal goes in reverse order, so the store outlives the lines and the verification store
    // that work beside it.
    await using var store = new RedisLeaderboardStore(redis, prefix);
    await store.InitializeAsync(CancellationToken.None);
    await using var games = new BrickVolley.Leaderboard.Storage.Redis.RedisVerificationStore(redis, prefix, LeaderboardClock.System);
    await games.InitializeAsync();
    var boards = new BrickVolley.Leaderboard.Boards.BoardOperations(
        [
            BrickVolley.Leaderboard.Hosting.BoardSetup.FromOptions(new() { Factor = 1, Verification = BrickVolley.Leaderboard.Verification.VerificationMode.Mark }),
            BrickVolley.Leaderboard.Hosting.BoardSetup.FromOptions(new() { Factor = 2, Verification = BrickVolley.Leaderboard.Verification.VerificationMode.Mark }),
        ],
        store, LeaderboardClock.System, TimeSpan.Zero);
    var options = new BrickVolley.Leaderboard.Verification.VerificationOptions { Workers = workers };
    var worker = new BrickVolley.Leaderboard.Verification.VerificationWorker(
        boards, games, new BrickVolley.Leaderboard.Verification.NoRecordArchive(), options, NullLogger.Instance);
    // A fixed number of jobs, sized to last about the asked seconds if a line keeps up with the
    // straight replays, and at least one pass over the records. At 400 /s for 10 s that is 4,000
    // jobs, so each of 600 records comes up six or seven times.
    var perRound = (int)Math.Max(records.Count, all * seconds);
    // Counts runs, not turns of the loop: it goes up once per line, from 0 to 3, and becomes part
    // of the user ids, so no run submits for a user that an earlier one put on the boards.
    var round = 0;
    for (var r = 0; r < 2; r++)
    {
        // The block disposes this line before the stream line is built, so the two do not compete
        // for the cores.
        await using (var local = new BrickVolley.Leaderboard.Verification.LocalVerificationLine(worker, workers, options.QueueCapacity, NullLogger.Instance))
        {
            var cpu = await RedisCpuAsync(redis);
            // The job list is built before the callee's clock starts. Four submissions per worker
            // keep jobs waiting, so workers do not idle between them; the latencies therefore
            // include time spent in the queue.
            var figures = await VerifyBench.ThroughLineAsync(local, Jobs(records, perRound, round++), 4 * workers);
            // Seconds to microseconds per job: 0.8 s over 4,000 jobs is 200 us. The counter covers
            // the whole Redis server, so other clients' work in that time is counted too.
            var perJob = (await RedisCpuAsync(redis) - cpu) / perRound * 1e6;
            Console.WriteLine($"local line, {workers} workers, over Redis: {figures} ({figures.PerSecond / (one * Environment.ProcessorCount):F2} of 1 thread x cores, CPU {oneCpu / figures.CpuMilliseconds:F2} of a bare replay's); Redis CPU {perJob:F0} us a job");
            VerifyBench.PrintLoad("after the local line");
        }

        await using (var stream = new BrickVolley.Leaderboard.Verification.Redis.RedisStreamVerificationLine(
            redis, prefix, worker, options.Stream.ToSettings(workers, options.QueueCapacity), NullLogger.Instance, LeaderboardClock.System))
        {
            // Started before the first CPU reading, so that the line's set-up is not charged to
            // the jobs.
            await stream.StartAsync(CancellationToken.None);
            var cpu = await RedisCpuAsync(redis);
            var figures = await VerifyBench.ThroughLineAsync(stream, Jobs(records, perRound, round++), 4 * workers);
            var perJob = (await RedisCpuAsync(redis) - cpu) / perRound * 1e6;
            Console.WriteLine($"redis stream line, {workers} workers: {figures} ({figures.PerSecond / (one * Environment.ProcessorCount):F2} of 1 thread x cores, CPU {oneCpu / figures.CpuMilliseconds:F2} of a bare replay's); Redis CPU {perJob:F0} us a job");
            VerifyBench.PrintLoad("after the stream line");
        }
    }

}

// Redis's own CPU time so far (user and system), from INFO: what a line costs Redis, per job, is its difference.
static async Task<double> RedisCpuAsync(string redis)
{
    // The client library refuses INFO unless allowAdmin is set, so the reading opens a connection
    // of its own and leaves the store's connections without that right.
    await using var admin = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redis + ",allowAdmin=true");
    var cpu = (await admin.GetServers()[0].InfoAsync("cpu")).SelectMany(g => g).ToDictionary(p => p.Key, p => p.Value);
    // Redis reports its child processes, such as background saves, under other names, so their
    // time is not in this sum.
    return double.Parse(cpu["used_cpu_sys"], CultureInfo.InvariantCulture) + double.Parse(cpu["used_cpu_user"], CultureInfo.InvariantCulture);
}

// As many jobs as asked, going round the records; each its own job id (hex, as a ticket's) and user.
static List<BrickVolley.Leaderboard.Verification.VerificationJob> Jobs(IReadOnlyList<byte[]> records, int count, int round) =>
    [.. Enumerable.Range(0, count).Select(i => new BrickVolley.Leaderboard.Verification.VerificationJob(
        Guid.NewGuid().ToString("N"), $"r{round}u{i}", records[i % records.Count], "kr|b", 1, 2, i + 1,
        DateTimeOffset.FromUnixTimeSeconds(1_800_000_000)))];

// Value of user i in the filled board: spread over 0..999,999 with ties, the same in every run.
static int FillValue(int user) => (int)((uint)user * 2654435761u % 1_000_000u);

static async Task FillAsync(string store, string sqlitePath, string redis, string prefix, int users, int concurrency)
{
    // Any store name other than "redis" means SQLite, a misspelt one included.
    ILeaderboardStore target = store == "redis"
        ? new RedisLeaderboardStore(redis, prefix)
        : new SqliteLeaderboardStore(sqlitePath, fullSync: false, setAsideCorrupt: false, NullLogger.Instance);
    await target.InitializeAsync(CancellationToken.None);
    // The same key the read cases use; the raw SELECT spells it out as factor 1, cycle 0.
    var board = new BoardKey(1, 0);
    var next = 0;
    var clock = Stopwatch.StartNew();
    // The query is lazy: the tasks start when WhenAll goes through it, and going through it a
    // second time would start a second set.
    var workers = Enumerable.Range(0, concurrency).Select(_ => Task.Run(async () =>
    {
        int user;
        // Increment returns the new value, so ids run from 1 to users and each is handed out once,
        // whichever task asks. Each task stops on its first number past the end.
        while ((user = Interlocked.Increment(ref next)) <= users)
        {
            var id = "u" + user.ToString(CultureInfo.InvariantCulture);
            await target.SubmitAsync(board, new Submission(id, FillValue(user), "kr|" + id, 1, LeaderboardClock.System.GetUtcNow()), CancellationToken.None);
        }
    }));
    await Task.WhenAll(workers);
    clock.Stop();
    Console.WriteLine($"fill {store}: {users:N0} users in {clock.Elapsed.TotalSeconds:F1} s ({users / clock.Elapsed.TotalSeconds:N0} submissions/s)");
    // Started before the dispose, so the SQLite start figure covers closing the first store,
    // opening the second and counting the board.
    var reopen = Stopwatch.StartNew();
    await target.DisposeAsync();
    if (store != "redis")
    {
        await using var again = new SqliteLeaderboardStore(sqlitePath, fullSync: false, setAsideCorrupt: false, NullLogger.Instance);
        await again.InitializeAsync(CancellationToken.None);
        Console.WriteLine($"sqlite start with {await again.CountAsync(board, CancellationToken.None):N0} users (rank index rebuilt): {reopen.Elapsed.TotalSeconds:F2} s");
    }
}

// Each figure: operations per second over all threads, and the 99th percentile of one operation.
static async Task SqliteRawAsync(string path, int users, int threads, int seconds)
{
    // Without pooling, disposing a connection really closes it, so no handle on the file outlives
    // its thread's measurement.
    var connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString();
    await using var store = new SqliteLeaderboardStore(path, fullSync: false, setAsideCorrupt: false, NullLogger.Instance);
    await store.InitializeAsync(CancellationToken.None);
    var board = new BoardKey(1, 0);

    // The upper bound of Next is exclusive, hence users + 1. If users is larger than the fill was,
    // some lookups find no row and the figure mixes hits with misses.
    Measure("point lookup by key (bare SELECT, as the writer does per submission)", threads, seconds, connectionString,
        "SELECT value, seq, last_txn, last_value, last_updated, reached_at FROM entries WHERE factor = 1 AND cycle = 0 AND user_id = $u",
        (command, random) => command.Parameters[0].Value = "u" + random.Next(1, users + 1).ToString(CultureInfo.InvariantCulture));
    // The board order and what a page shows live in memory, so these never reach the file.
    MeasureStore("own rank (store: lookup + rank tree)", threads, seconds, random =>
        store.GetEntryAsync(board, "u" + random.Next(1, users + 1).ToString(CultureInfo.InvariantCulture), CancellationToken.None).GetAwaiter().GetResult());
    MeasureStore("top page, 100 (store)", threads, seconds, _ => store.GetRangeAsync(board, 1, 100, CancellationToken.None).GetAwaiter().GetResult());
    // Needs a fill of more than 500,000 users to have rows to return.
    MeasureStore("page at 500,001, 100 (store)", threads, seconds, _ => store.GetRangeAsync(board, 500_001, 100, CancellationToken.None).GetAwaiter().GetResult());
}

static void Measure(string name, int threads, int seconds, string connectionString, string sql, Action<SqliteCommand, Random> bind)
{
    // The set-up runs once on each worker thread, since a SQLite connection and its command must
    // not be used by several threads at once.
    Run(name, threads, seconds, () =>
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using (var map = connection.CreateCommand())
        {
            // As the store's own read connections do.
            map.CommandText = "PRAGMA mmap_size=1073741824;";
            map.ExecuteNonQuery();
        }

        var command = connection.CreateCommand();
        command.CommandText = sql;
        // The binder sets Parameters[0], so a statement that has a binder must contain $u.
        if (sql.Contains("$u", StringComparison.Ordinal))
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = "$u" });
        }

        // Compiled once here, so the loop times binding and running the statement rather than
        // parsing its SQL.
        command.Prepare();
        void Operation(Random random)
        {
            bind(command, random);
            using var reader = command.ExecuteReader();
            // SQLite works out rows as they are read, so the reader is drained to time the whole
            // query.
            while (reader.Read())
            {
            }
        }

        void Done()
        {
            command.Dispose();
            connection.Dispose();
        }

        return (Operation, Done);
    });
}

// All threads share this one operation, so it must stand being called concurrently; the caller
// owns the store, so there is nothing to release.
static void MeasureStore(string name, int threads, int seconds, Action<Random> operation) =>
    Run(name, threads, seconds, () => (operation, () => { }));

static void Run(string name, int threads, int seconds, Func<(Action<Random> Operation, Action Done)> setUp)
{
    // Each thread writes its own slot once, after its loop, and the slots are read after the
    // joins, so no lock is needed.
    var samples = new List<double>[threads];
    var counts = new long[threads];
    // One deadline for all threads, fixed before they start, so opening connections uses up part
    // of the window.
    var end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
    var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
    {
        var (operation, done) = setUp();
        // Seeded by thread number, so threads ask for different users while each repeats its
        // sequence from run to run.
        var random = new Random(t);
        var mine = new List<double>();
        long count = 0;
        while (Stopwatch.GetTimestamp() < end)
        {
            var before = Stopwatch.GetTimestamp();
            operation(random);
            mine.Add(Stopwatch.GetElapsedTime(before).TotalMilliseconds);
            count++;
        }

        done();
        samples[t] = mine;
        counts[t] = count;
    })).ToList();
    var clock = Stopwatch.StartNew();
    workers.ForEach(w => w.Start());
    workers.ForEach(w => w.Join());
    var all = samples.SelectMany(s => s).Order().ToList();
    // Nearest-rank percentile: 250 samples give ceil(247.5) - 1 = index 247, the third largest.
    // With no samples it is 0.
    var p99 = all.Count == 0 ? 0 : all[(int)Math.Min(all.Count - 1, Math.Ceiling(all.Count * 0.99) - 1)];
    Console.WriteLine($"sqlite in-process, {threads} threads: {name}: {counts.Sum() / clock.Elapsed.TotalSeconds:N0} /s, p99 {p99:F3} ms");
}

// The Redis store's reads as plain commands (two round trips) and as scripts (one), in turns within one process so
// that a busy machine weighs on both alike: calls per second with the given number of callers at once.
static async Task RedisReadsAsync(string redis, string prefix, int users, int concurrency, int seconds, int connections)
{
    await using var store = new RedisLeaderboardStore(redis, prefix) { ReadConnectionCount = connections };
    await store.InitializeAsync(CancellationToken.None);
    var board = new BoardKey(1, 0);
    for (var round = 0; round < 2; round++)
    {
        foreach (var scripts in new[] { false, true })
        {
            // The switches are flipped on a live store, which works because each Calls below is
            // awaited to its end before the next change.
            store.OwnRankByScript = scripts;
            store.PagesByScript = scripts;
            var form = (scripts ? "scripts" : "plain commands") + ", " + connections + " read connections";
            await Calls($"redis store, {form}: own rank", random =>
                store.GetEntryAsync(board, "u" + random.Next(1, users + 1).ToString(CultureInfo.InvariantCulture), CancellationToken.None));
            await Calls($"redis store, {form}: top page of 100", _ => store.GetRangeAsync(board, 1, 100, CancellationToken.None));
            await Calls($"redis store, {form}: page at 500,001", _ => store.GetRangeAsync(board, 500_001, 100, CancellationToken.None));
        }
    }

    async Task Calls(string name, Func<Random, Task> call)
    {
        // The deadline is checked between calls, so calls in flight finish and are counted; the
        // rate divides by the elapsed time, not by seconds.
        var end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        long count = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(t => Task.Run(async () =>
        {
            var random = new Random(t);
            while (Stopwatch.GetTimestamp() < end)
            {
                await call(random);
                // The callers share this counter and may run on different threads, so a plain
                // increment could lose counts.
                Interlocked.Increment(ref count);
            }
        })));
        Console.WriteLine($"{name}: {count / clock.Elapsed.TotalSeconds:N0} /s ({concurrency} callers)");
    }
}

// What the game waits for at start: the embedded server from nothing to its first answered request.
static async Task FirstRequestAsync()
{
    // A new, empty folder for each run, so the server finds no data from an earlier start.
    var folder = Directory.CreateTempSubdirectory("bv-first-").FullName;
    try
    {
        var clock = Stopwatch.StartNew();
        // Disposed when the try block ends, before the finally deletes the folder, so the server
        // is down by the time its files go.
        await using var server = await EmbeddedLeaderboardServer.StartAsync(folder);
        var started = clock.Elapsed;
        using var http = new HttpClient();
        var answer = await http.GetStringAsync(new Uri(server.LeaderboardAddress + "factors/1/user-count"));
        var answered = clock.Elapsed;
        // An HTTP success can still carry a failing result code, and such an answer must not be
        // timed as a good one. The text match relies on JSON without a space after the colon.
        if (!answer.Contains("\"resultCode\":0", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("unexpected answer " + answer);
        }

        Console.WriteLine($"embedded first request: started in {started.TotalMilliseconds:F0} ms, first answer at {answered.TotalMilliseconds:F0} ms");
    }
    finally
    {
        Directory.Delete(folder, recursive: true);
    }
}
