/*
 * Runs one encoded game through a VerificationWorker twice, compares the two answers, then checks
 * what reached the boards, the store of verified games and the record archive. The worker stands
 * on two SQLite files in a temporary folder, both initialized before it runs, and on an in-memory
 * archive that collects what it is given. The theory's text picks the tick limit and its number
 * the expected code, so one body covers a game that just fits and one that is a single tick too
 * long.
 */
using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Storage;
using BrickVolley.Leaderboard.Storage.Sqlite;
using BrickVolley.Leaderboard.Tests.Support;
using BrickVolley.Leaderboard.Verification;
using Microsoft.Extensions.Logging.Abstractions;

namespace BrickVolley.Leaderboard.Tests.Verification;

/// <summary>
/// The worker as any line runs it (in this process, or from a stream after a crash): over a real SQLite store, a job
/// run twice is applied once and answered alike, and a record past the replay budget is stopped with its code.
/// </summary>
public sealed class VerificationWorkerTests : IDisposable
{
    private static readonly DateTimeOffset At = new(2027, 1, 2, 12, 0, 0, TimeSpan.Zero);
    private readonly string folder = Directory.CreateTempSubdirectory("bv-worker-").FullName;
    private readonly KeptRecords archive = new();

    /// <summary>
    /// The test opens its stores with await using, so both files are closed by the time xUnit calls
    /// this and the folder can go.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("within its budget", ResultCode.Success)]
    [InlineData("past the tick budget", ResultCode.ReplayBudgetExceeded)]
    public async Task A_job_run_twice_is_applied_once_and_one_past_its_budget_is_stopped(string budget, int expected)
    {
        await using var store = new SqliteLeaderboardStore(Path.Combine(folder, "boards.db"), fullSync: false, setAsideCorrupt: false, NullLogger.Instance);
        await store.InitializeAsync(default);
        await using var games = new SqliteVerificationStore(Path.Combine(folder, "boards.verification.db"), new ManualTime(At));
        await games.InitializeAsync();
        var never = ResetSchedule.Parse("none", "00:00", DayOfWeek.Monday);
        var boards = new BoardOperations(
            [new Board(1, int.MaxValue, 16, never, VerificationMode.Mark), new Board(2, int.MaxValue, 16, never, VerificationMode.Mark)],
            store, new ManualTime(At), TimeSpan.Zero);
        var record = VerifiedGames.Game;
        // The limit is inclusive: a game ending at tick 5000 passes with 5000 and is stopped with
        // 4999.
        var options = new VerificationOptions { MaxReplayTicks = budget == "within its budget" ? record.EndTick : record.EndTick - 1 };
        var worker = new VerificationWorker(boards, games, archive, options, NullLogger.Instance);
        var job = new VerificationJob("0123456789abcdef0123456789abcdef", "ann", GameRecordWriter.Encode(record), "kr|Ann", 1, 2, 5, At);

        var first = await worker.RunAsync(job, default);
        // The same job object again, id included, stands for a job delivered twice.
        var again = await worker.RunAsync(job, default);

        Assert.Equal(first, again);
        Assert.Equal(expected, first.Code);
        // Board 2 takes the turns; its entry stays null when the job was stopped.
        var entry = await boards.GetEntryAsync(boards.Boards[2], "ann", At, past: false, default);
        if (expected == ResultCode.Success)
        {
            Assert.Equal((true, record.FinalScore, record.FinalTurns), (first.Verified, first.Score, first.Turns));
            Assert.Equal((record.FinalTurns, true), (entry!.Value, entry.Verified));
            Assert.Equal(new VerifiedGame(record.Id, record.FinalScore, record.FinalTurns), await games.FindAsync("ann", record.Id, default));
            // The record behind each marked entry near the top is kept, once per board.
            Assert.Equal([new BoardKey(1, 0), new BoardKey(2, 0)], archive.Kept.Select(k => k.Board).Distinct().OrderBy(b => b.Factor));
            Assert.All(archive.Kept, k => Assert.Equal(job.Record, k.Record));
        }
        else
        {
            Assert.Null(entry);
            Assert.Null(await games.FindAsync("ann", record.Id, default));
            Assert.Empty(archive.Kept);
        }
    }

    private sealed class KeptRecords : IVerifiedRecordArchive
    {
        public List<(BoardKey Board, string UserId, byte[] Record)> Kept { get; } = [];

        public Task PutAsync(BoardKey board, string userId, ReadOnlyMemory<byte> record, CancellationToken cancellationToken)
        {
            // List does not allow concurrent adds, so the lock lets the worker call from whichever
            // thread it likes.
            lock (Kept)
            {
                // Copied because the memory belongs to the caller, who may reuse it after the
                // call.
                Kept.Add((board, userId, record.ToArray()));
            }

            return Task.CompletedTask;
        }

        /// <summary>
        /// The assertions read Kept directly, so lookups can answer that nothing is stored.
        /// </summary>
        public Task<byte[]?> GetAsync(BoardKey board, string userId, CancellationToken cancellationToken) => Task.FromResult<byte[]?>(null);

        public Task PruneAsync(BoardKey board, IReadOnlySet<string> keep, CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
