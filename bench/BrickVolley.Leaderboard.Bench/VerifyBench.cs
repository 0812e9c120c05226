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

    /// <summary>Replays per second on <paramref name="threads"/> threads, each going round the records.</summary>
    public static double ReplayRate(IReadOnlyList<byte[]> records, int threads, double seconds)
    {
        var done = 0L;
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
        return done / clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Submits every job through <paramref name="line"/>, <paramref name="concurrency"/> at a time, each waiting for
    /// its answer: jobs per second and each submission's latency.
    /// </summary>
    public static async Task<Figures> ThroughLineAsync(IVerificationLine line, IReadOnlyList<VerificationJob> jobs, int concurrency)
    {
        var next = -1;
        var latencies = new ConcurrentBag<double>();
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
        return new Figures(jobs.Count / clock.Elapsed.TotalSeconds, latencies);
    }

    /// <summary>
    /// A running server, end to end over HTTP: a ticket per game, a game autoplayed on each ticket's seed (not timed),
    /// then every verified game posted, <paramref name="concurrency"/> at a time.
    /// </summary>
    public static async Task<Figures> OverHttpAsync(string baseUrl, int games, int concurrency, int seed)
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

        var next = -1;
        var latencies = new ConcurrentBag<double>();
        var pending = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(_ => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < games)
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
        var elapsed = clock.Elapsed.TotalSeconds;
        if (pending > 0)
        {
            Console.WriteLine($"  {pending} answers were \"pending\" (the request's wait ran out; the rate counts them as answered)");
        }

        return new Figures(games / elapsed, latencies);
    }

    public static void PrintLoad(string when) =>
        Console.WriteLine($"  load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} ({when})");

    /// <summary>A rate and the latencies behind it.</summary>
    public sealed class Figures(double perSecond, IEnumerable<double> latencies)
    {
        private readonly List<double> sorted = [.. latencies.Order()];

        public double PerSecond { get; } = perSecond;

        public double Percentile(double p) => sorted.Count == 0 ? 0 : sorted[(int)Math.Min(sorted.Count - 1, Math.Ceiling(sorted.Count * p) - 1)];

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{PerSecond:N0} /s, latency p50 {Percentile(0.5):F0} ms, p99 {Percentile(0.99):F0} ms");
    }
}
