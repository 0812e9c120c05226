/*
 * Measures the time of keeping and of serving a verified record through TopRecordArchive, over
 * either Redis or SQLite. RunAsync first builds a board of 10,000 entries and archives a record
 * for each of the top 100 users, all untimed. It then times one loop of puts and one of gets, each
 * awaited before the next starts, and prints the mean of each in microseconds. The board store and
 * the record engine must point at the same database or key prefix, which is removed at the end.
 */
using System.Diagnostics;
using System.Globalization;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard;
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.Leaderboard.Storage;
using BrickVolley.Leaderboard.Storage.Redis;
using BrickVolley.Leaderboard.Storage.Sqlite;
using BrickVolley.Leaderboard.Verification;
using BrickVolley.Leaderboard.Verification.Archive;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>
/// "records-cost [--store sqlite|redis] [--redis host:port] [--puts n]": what keeping a record costs the verification
/// that asks for it (the put and its pass over the board's top 100) and what serving one costs, on a board of 10,000
/// verified entries, one caller at a time. Wall-clock figures; compare side by side.
/// </summary>
internal static class ArchiveCost
{
    public static async Task RunAsync(string store, string redis, int puts)
    {
        BrickVolley.Engine.Diagnostics.Log.ConsoleEnabled = false;
        var folder = Directory.CreateTempSubdirectory("bv-archive-bench-").FullName;
        // Eight hex digits of a fresh GUID keep this run's Redis keys apart from other data on the
        // server, and the clean-up below finds them by the same prefix.
        var prefix = "bvbench-" + Guid.NewGuid().ToString("N")[..8];
        // Only the exact text "redis" selects Redis; every other value runs on SQLite.
        ILeaderboardStore boards = store == "redis"
            ? new RedisLeaderboardStore(redis, prefix)
            : new SqliteLeaderboardStore(Path.Combine(folder, "boards.db"), fullSync: false, setAsideCorrupt: false, NullLogger.Instance);
        await boards.InitializeAsync(CancellationToken.None);
        IVerifiedRecordArchive engine = store == "redis"
            ? new RedisRecordArchive(redis, prefix, NullLogger.Instance)
            : new SqliteRecordArchive(Path.Combine(folder, "boards.db"), NullLogger.Instance);
        var operations = new BoardOperations([BoardSetup.FromOptions(new BoardOptions { Factor = 1 })], boards, LeaderboardClock.System, TimeSpan.Zero);
        var archive = new TopRecordArchive(engine, boards, operations, NullLogger.Instance);
        var key = new BoardKey(1, 0);
        var now = LeaderboardClock.System.GetUtcNow();
        const int entries = 10_000;
        for (var i = 0; i < entries; i++)
        {
            // Scores fall by one per user, so u0 leads with 1,000,000 and u0 to u99 are the top
            // 100 that the puts below use.
            await boards.SubmitAsync(key, new Submission("u" + i.ToString(CultureInfo.InvariantCulture), 1_000_000 - i, "kr|U", 1, now, Verified: true), CancellationToken.None);
        }

        var game = AutoPlayReport.Run(1, 7, takeContinue: false).Single().Record!;
        // One played game serves for all 100 records: only FinalScore changes, set to the score
        // the same user has on the board (u7: 999,993).
        var records = Enumerable.Range(0, 100).Select(i => GameRecordWriter.Encode(game with { FinalScore = 1_000_000 - i })).ToArray();
        // Filling the archive before the clock starts means each timed put is for a user who has
        // already had one.
        for (var i = 0; i < 100; i++)
        {
            await archive.PutAsync(key, "u" + i.ToString(CultureInfo.InvariantCulture), records[i], CancellationToken.None);
        }

        var clock = Stopwatch.StartNew();
        for (var n = 0; n < puts; n++)
        {
            var i = n % 100;
            await archive.PutAsync(key, "u" + i.ToString(CultureInfo.InvariantCulture), records[i], CancellationToken.None);
        }

        var putMicros = clock.Elapsed.TotalMicroseconds / puts;
        clock.Restart();
        var served = 0;
        for (var n = 0; n < puts; n++)
        {
            // A get that finds nothing adds 0, so a served count below puts shows that part of the
            // time went on misses.
            served += await archive.GetAsync(key, "u" + (n % 100).ToString(CultureInfo.InvariantCulture), CancellationToken.None) is null ? 0 : 1;
        }

        var getMicros = clock.Elapsed.TotalMicroseconds / puts;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{store}: keep a record {putMicros:0} us (put and the pass over the top 100), serve one {getMicros:0} us ({served} of {puts} served), {records[0].Length}-byte records"));
        await archive.DisposeAsync();
        await boards.DisposeAsync();
        Directory.Delete(folder, recursive: true);
        if (store == "redis")
        {
            // One plain Redis: the bench's keys go with it.
            await using var connection = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redis);
            var server = connection.GetServers()[0];
            // Deleting the folder does not reach Redis, so the keys are listed by prefix and
            // deleted one by one.
            await foreach (var leftover in server.KeysAsync(pattern: prefix + ":*"))
            {
                await connection.GetDatabase().KeyDeleteAsync(leftover);
            }
        }
    }
}
