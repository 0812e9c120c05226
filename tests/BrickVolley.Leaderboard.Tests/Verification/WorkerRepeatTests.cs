using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Tests.Support;
using BrickVolley.Leaderboard.Verification;
using Microsoft.Extensions.Logging.Abstractions;

namespace BrickVolley.Leaderboard.Tests.Verification;

/// <summary>
/// A job run a second time, as one taken over from an instance that applied it and died before acknowledging it:
/// the real worker over the Redis store (one Redis and a cluster; the SQLite store has its own case in
/// <see cref="VerificationWorkerTests"/>) answers as the first time and changes nothing on the boards.
/// </summary>
public sealed class WorkerRepeatTests
{
    [SkippableTheory]
    [InlineData("redis")]
    [InlineData("redis-cluster")]
    public async Task A_job_run_again_answers_as_the_first_time_and_changes_nothing(string engine)
    {
        await using var server = await BoardServer.StartAsync(engine, VerifiedGames.Boards());
        var worker = WorkerOver(server);
        var record = VerifiedGames.Game;
        var job = new VerificationJob(
            "0123456789abcdef0123456789abcdef", "ann", GameRecordWriter.Encode(record), "kr|Ann", 1, 2, 5,
            new DateTimeOffset(2027, 1, 2, 12, 0, 0, TimeSpan.Zero));

        var first = await worker.RunAsync(job, CancellationToken.None);
        Assert.Equal(new VerificationResult(ResultCode.Success, true, record.FinalScore, record.FinalTurns), first);
        var before = (await server.GetRangeAsync(1, 1, 10)).Text;

        Assert.Equal(first, await worker.RunAsync(job, CancellationToken.None));
        Assert.Equal(before, (await server.GetRangeAsync(1, 1, 10)).Text);
        Assert.Equal(1, (await server.CountAsync(1)).TotalCount);
        Assert.Equal((record.FinalTurns, true), await server.EntryAsync(2, "ann"));
    }

    // The worker as the server builds it, over the server's own store, with the boards it serves.
    private static VerificationWorker WorkerOver(BoardServer server)
    {
        var boards = new BoardOperations(
            server.Options.EffectiveBoards().Select(BoardSetup.FromOptions), server.Store, LeaderboardClock.System, TimeSpan.Zero);
        return new VerificationWorker(boards, new RememberedGames(), new NoRecordArchive(), new VerificationOptions(), NullLogger.Instance);
    }

    private sealed class RememberedGames : IVerifiedGames
    {
        public Task RememberAsync(string userId, VerifiedGame game, CancellationToken cancellationToken) => Task.CompletedTask;

        public Task<VerifiedGame?> FindAsync(string userId, ulong gameId, CancellationToken cancellationToken) => Task.FromResult<VerifiedGame?>(null);
    }
}
