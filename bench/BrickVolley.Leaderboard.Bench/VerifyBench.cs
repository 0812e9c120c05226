using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Verification;

namespace BrickVolley.Leaderboard.Bench;

/// <summary>
/// Verified games, measured: how fast one core replays records of typical length, how close the whole machine gets
/// to that rate times its cores through the server's line of jobs (in-process, and over HTTP end to end), the
/// request's latency, and what the Redis Stream line costs over the local one. Every figure is printed with the load
/// average, since the machine is shared.
/// </summary>
internal static class VerifyBench
{
    private static bool warmedUp;

    /// <summary>Records of autoplayed games in the bot's usual spread of lengths, each on its own seed.</summary>
    public static List<byte[]> MakeRecords(int count, int seed)
    {
        var records = new ConcurrentBag<byte[]>();
        Parallel.For(0, count, i =>
        {
            var bytes = AutoPlayRecords.Play(AutoPlaySeeds.ForGame(seed, i), new AutoPlayOptions(AutoPlaySeeds.ForGame(seed + 1, i)));
            if (bytes is not null)
            {
                records.Add(bytes);
            }
        });
        return [.. records];
    }

    public static void Describe(string what, IReadOnlyList<byte[]> records)
    {
        var decoded = records.Select(r => GameRecordReader.Decode(r, out _, out _)!).ToList();
        var turns = decoded.Select(r => r.FinalTurns).Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {records.Count} records, turns median {turns[turns.Count / 2]} (mean {turns.Average():F1}), " +
            $"ticks mean {decoded.Average(r => r.EndTick):F0}, bytes mean {records.Average(r => r.Length):F0}"));
    }

    /// <summary>
    /// Replays per second on <paramref name="threads"/> threads, each going round the records, and the process's CPU
    /// time per replay in milliseconds.
    /// </summary>
    public static (double PerSecond, double CpuMilliseconds) ReplayRate(IReadOnlyList<byte[]> records, int threads, double seconds)
    {
        if (!warmedUp)
        {
            // Every record once on every core first: the replay code is compiled at its final tier before any figure.
            Parallel.ForEach(records, bytes => GameReplayer.Verify(GameRecordReader.Decode(bytes, out _, out _)!));
            warmedUp = true;
        }

        var done = 0L;
        var cpu = OwnCpuSeconds();
        var end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var i = t; Stopwatch.GetTimestamp() < end; i += threads)
            {
                var record = GameRecordReader.Decode(records[i % records.Count], out _, out _)!;
                if (GameReplayer.Verify(record).Verdict != ReplayVerdict.Match)
                {
                    throw new InvalidOperationException("a benchmark record did not verify");
                }

                Interlocked.Increment(ref done);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        return (done / clock.Elapsed.TotalSeconds, (OwnCpuSeconds() - cpu) * 1000 / done);
    }

    /// <summary>This process's CPU time so far (every thread, user and system), in seconds.</summary>
    public static double OwnCpuSeconds()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>Another process's CPU time so far, in seconds, from /proc (Linux; utime and stime in clock ticks of 1/100 s).</summary>
    public static double CpuSecondsOf(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>
    /// Submits every job through <paramref name="line"/>, <paramref name="concurrency"/> at a time, each waiting for
    /// its answer: jobs per second and each submission's latency.
    /// </summary>
    public static async Task<Figures> ThroughLineAsync(IVerificationLine line, IReadOnlyList<VerificationJob> jobs, int concurrency)
    {
        var next = -1;
        var latencies = new ConcurrentBag<double>();
        var cpu = OwnCpuSeconds();
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(_ => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < jobs.Count)
            {
                var before = Stopwatch.GetTimestamp();
                var result = await line.SubmitAsync(jobs[i], TimeSpan.FromMinutes(1), CancellationToken.None);
                latencies.Add(Stopwatch.GetElapsedTime(before).TotalMilliseconds);
                if (result is not { Code: ResultCode.Success or ResultCode.NotUpdated })
                {
                    throw new InvalidOperationException("a benchmark job was answered " + (result?.Code.ToString(CultureInfo.InvariantCulture) ?? "pending"));
                }
            }
        })));
        return new Figures(jobs.Count / clock.Elapsed.TotalSeconds, latencies, (OwnCpuSeconds() - cpu) * 1000 / jobs.Count);
    }

    /// <summary>
    /// A running server, end to end over HTTP: a ticket per game, a game autoplayed on each ticket's seed (not timed),
    /// then every verified game posted, <paramref name="concurrency"/> at a time.
    /// </summary>
    public static async Task<Figures> OverHttpAsync(string baseUrl, int games, int concurrency, int seed, int serverPid)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(2) };
        var tickets = new (string Token, int Seed)[games];
        await Parallel.ForAsync(0, games, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, cancel) =>
        {
            using var answer = await http.PostAsJsonAsync(new Uri(baseUrl + "games"), new { transactionId = i + 1 }, cancel);
            using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync(cancel));
            var ticket = json.RootElement.GetProperty("ticket");
            tickets[i] = (ticket.GetProperty("ticket").GetString()!, ticket.GetProperty("seed").GetInt32());
        });
        var records = new byte[games][];
        Parallel.For(0, games, i =>
            records[i] = AutoPlayRecords.Play(tickets[i].Seed, new AutoPlayOptions(AutoPlaySeeds.ForGame(seed, i)))
                ?? throw new InvalidOperationException("a benchmark game was capped"));
        Describe("over HTTP", records);
        PrintLoad("records made");

        // The first tenth warms the server up (its code compiled, its pools grown) and is not counted; then the rest, timed
        // until every game is on the boards (a "pending" answer's game is still being verified when it is answered).
        var warm = Math.Min(500, games / 10);
        await PostAllAsync(http, baseUrl, tickets, records, 0, warm, concurrency, new ConcurrentBag<double>());
        await WaitForCountAsync(http, baseUrl, warm);
        var latencies = new ConcurrentBag<double>();
        var cpu = serverPid > 0 ? CpuSecondsOf(serverPid) : 0;
        var clock = Stopwatch.StartNew();
        var pending = await PostAllAsync(http, baseUrl, tickets, records, warm, games, concurrency, latencies);
        await WaitForCountAsync(http, baseUrl, games);
        var elapsed = clock.Elapsed.TotalSeconds;
        if (pending > 0)
        {
            Console.WriteLine($"  {pending} answers were \"pending\" (the request's wait ran out; their games were verified after)");
        }

        var timed = games - warm;
        return new Figures(timed / elapsed, latencies, serverPid > 0 ? (CpuSecondsOf(serverPid) - cpu) * 1000 / timed : 0);
    }

    // Posts games [from, to), concurrency at a time; answers how many were "pending".
    private static async Task<int> PostAllAsync(
        HttpClient http, string baseUrl, (string Token, int Seed)[] tickets, byte[][] records, int from, int to, int concurrency,
        ConcurrentBag<double> latencies)
    {
        var next = from - 1;
        var pending = 0;
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(_ => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < to)
            {
                var body = new
                {
                    transactionId = i + 1,
                    ticket = tickets[i].Token,
                    record = Convert.ToBase64String(records[i]),
                    extra = "kr|b" + i.ToString(CultureInfo.InvariantCulture),
                    scoreFactor = 1,
                    turnsFactor = 2,
                };
                var before = Stopwatch.GetTimestamp();
                using var answer = await http.PostAsJsonAsync(new Uri(baseUrl + "users/bench" + i.ToString(CultureInfo.InvariantCulture) + "/verified-game"), body);
                var text = await answer.Content.ReadAsStringAsync();
                latencies.Add(Stopwatch.GetElapsedTime(before).TotalMilliseconds);
                using var json = JsonDocument.Parse(text);
                var code = json.RootElement.GetProperty("header").GetProperty("resultCode").GetInt32();
                if (code == ResultCode.VerificationPending)
                {
                    Interlocked.Increment(ref pending);
                }
                else if (!ResultCode.IsSuccessful(code))
                {
                    throw new InvalidOperationException("a verified game was answered " + text);
                }
            }
        })));
        return pending;
    }

    // Until the turns board (the second a game's values reach) counts that many players.
    private static async Task WaitForCountAsync(HttpClient http, string baseUrl, int count)
    {
        while (true)
        {
            using var json = JsonDocument.Parse(await http.GetStringAsync(new Uri(baseUrl + "factors/2/user-count")));
            if (json.RootElement.GetProperty("resultInfo").GetProperty("totalCount").GetInt32() >= count)
            {
                return;
            }

            await Task.Delay(20);
        }
    }

    public static void PrintLoad(string when) =>
        Console.WriteLine($"  load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} ({when})");

    /// <summary>A rate, the latencies behind it, and the CPU time one job took in the process that verified it (ms).</summary>
    public sealed class Figures(double perSecond, IEnumerable<double> latencies, double cpuMilliseconds)
    {
        private readonly List<double> sorted = [.. latencies.Order()];

        public double PerSecond { get; } = perSecond;

        public double CpuMilliseconds { get; } = cpuMilliseconds;

        public double Percentile(double p) => sorted.Count == 0 ? 0 : sorted[(int)Math.Min(sorted.Count - 1, Math.Ceiling(sorted.Count * p) - 1)];

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{PerSecond:N0} /s, latency p50 {Percentile(0.5):F0} ms, p99 {Percentile(0.99):F0} ms, CPU {CpuMilliseconds:F1} ms a job");
    }
}
