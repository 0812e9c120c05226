using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Storage;
using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard.Verification.Archive;

/// <summary>
/// The archive the server uses, over a store's engine (SQLite or Redis): it keeps a record only for a verified entry
/// within the top <see cref="KeptPlaces"/> of its board cycle whose value the record reaches, and serves one only
/// while that still holds, so a record is never shown beside a value it did not make.
/// <para>Pruning is bounded per write: each kept record is followed by one pass over its board cycle (one read of
/// the top 100, one list of the kept users, which that pass itself holds to 101, and the deletions), and that pass
/// also forgets the cycle before the previous one of a board that resets. Entries pushed out by plain submissions
/// are pruned by the same pass, run after a change on the board at most once per <see cref="LazyPruneInterval"/>;
/// until then the rank check on the way out keeps their records from being served.</para>
/// <para>Keeping a record never fails the verification that asked for it: a storage error is logged and the record
/// left out.</para>
/// </summary>
internal sealed class TopRecordArchive : IVerifiedRecordArchive, IAsyncDisposable
{
    /// <summary>Records are kept for the places a page of the top shows.</summary>
    public const int KeptPlaces = 100;

    /// <summary>How often a board's changes start a pass over its kept records at most.</summary>
    public static readonly TimeSpan LazyPruneInterval = TimeSpan.FromSeconds(10);

    private readonly IVerifiedRecordArchive engine;
    private readonly ILeaderboardStore store;
    private readonly BoardOperations boards;
    private readonly ILogger logger;
    private readonly Dictionary<BoardKey, DateTimeOffset> lastPrune = [];
    private readonly HashSet<BoardKey> pruning = [];

    public TopRecordArchive(IVerifiedRecordArchive engine, ILeaderboardStore store, BoardOperations boards, ILogger logger)
    {
        this.engine = engine;
        this.store = store;
        this.boards = boards;
        this.logger = logger;
        boards.Changed += OnChanged;
    }

    /// <summary>The archive beneath (for the tests that plant damaged blobs).</summary>
    internal IVerifiedRecordArchive Engine => engine;

    /// <summary>The lazy pass started by the latest change, for tests that wait for it.</summary>
    internal Task LastLazyPrune { get; private set; } = Task.CompletedTask;

    public async Task PutAsync(BoardKey board, string userId, ReadOnlyMemory<byte> record, CancellationToken cancellationToken)
    {
        try
        {
            var reason = await ReasonNotToKeepAsync(board, userId, record, cancellationToken).ConfigureAwait(false);
            if (reason is not null)
            {
                ArchiveLog.RecordNotKept(logger, board.Factor, board.Cycle, reason);
                return;
            }

            await engine.PutAsync(board, userId, record, cancellationToken).ConfigureAwait(false);
            await PruneBoardAsync(board, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            ArchiveLog.ArchiveFailed(logger, "kept", board.Factor, board.Cycle, error.GetType().Name + ": " + error.Message);
        }
    }

    public async Task<byte[]?> GetAsync(BoardKey board, string userId, CancellationToken cancellationToken)
    {
        var entry = await store.GetEntryAsync(board, userId, cancellationToken).ConfigureAwait(false);
        if (!IsKept(entry))
        {
            return null;
        }

        var bytes = await engine.GetAsync(board, userId, cancellationToken).ConfigureAwait(false);
        if (bytes is null)
        {
            return null;
        }

        var record = GameRecordReader.Decode(bytes, out _, out var problem);
        if (record is null)
        {
            ArchiveLog.RecordUnreadable(logger, board.Factor, board.Cycle, problem);
            await PruneBoardAsync(board, cancellationToken, leaveOut: userId).ConfigureAwait(false);
            return null;
        }

        // A plain submission of the same value keeps the mark; a kept record of another value is an older game's.
        return Reaches(record, entry!.Value) ? bytes : null;
    }

    public Task PruneAsync(BoardKey board, IReadOnlySet<string> keep, CancellationToken cancellationToken) =>
        engine.PruneAsync(board, keep, cancellationToken);

    /// <summary>
    /// Keeps only the records of the board cycle's verified top (less <paramref name="leaveOut"/>, a record found
    /// damaged), and forgets the cycle before the previous one.
    /// </summary>
    public async Task PruneBoardAsync(BoardKey board, CancellationToken cancellationToken, string? leaveOut = null)
    {
        var top = await store.GetRangeAsync(board, 1, KeptPlaces, cancellationToken).ConfigureAwait(false);
        var keep = top.Where(entry => IsKept(entry) && entry.UserId != leaveOut).Select(entry => entry.UserId).ToHashSet(StringComparer.Ordinal);
        await engine.PruneAsync(board, keep, cancellationToken).ConfigureAwait(false);
        if (boards.TryGetBoard(board.Factor, out var rules) && rules.Schedule.Cycle != ResetCycle.None)
        {
            var previous = rules.Schedule.PreviousCycle(DateTimeOffset.FromUnixTimeSeconds(board.Cycle));
            var older = rules.Schedule.PreviousCycle(DateTimeOffset.FromUnixTimeSeconds(previous));
            await engine.PruneAsync(new BoardKey(board.Factor, older), new HashSet<string>(), cancellationToken).ConfigureAwait(false);
        }
    }

    private async Task<string?> ReasonNotToKeepAsync(BoardKey board, string userId, ReadOnlyMemory<byte> bytes, CancellationToken cancellationToken)
    {
        if (bytes.Length > GameRecordFormat.MaxBytes)
        {
            return "a record of " + bytes.Length + " bytes";
        }

        var record = GameRecordReader.Decode(bytes.Span, out _, out var problem);
        if (record is null)
        {
            return problem;
        }

        var entry = await store.GetEntryAsync(board, userId, cancellationToken).ConfigureAwait(false);
        if (!IsKept(entry))
        {
            return entry is null ? "the user is not on the board" : "the entry is not a verified one in the top " + KeptPlaces;
        }

        return Reaches(record, entry!.Value) ? null : "the entry holds a better value than this game's";
    }

    private static bool IsKept(RankedEntry? entry) => entry is { Rank: <= KeptPlaces, Verified: true };

    // The archive does not know which board ranks what: the record's score or its turns must be the entry's value.
    private static bool Reaches(GameRecord record, int value) => record.FinalScore == value || record.FinalTurns == value;

    public async ValueTask DisposeAsync()
    {
        boards.Changed -= OnChanged;
        await LastLazyPrune.ConfigureAwait(false);
        if (engine is IAsyncDisposable disposable)
        {
            await disposable.DisposeAsync().ConfigureAwait(false);
        }
    }

    private void OnChanged(BoardKey board, DateTimeOffset at)
    {
        lock (pruning)
        {
            if (pruning.Contains(board) || (lastPrune.TryGetValue(board, out var last) && at - last < LazyPruneInterval))
            {
                return;
            }

            pruning.Add(board);
            lastPrune[board] = at;
        }

        LastLazyPrune = Task.Run(async () =>
        {
            try
            {
                await PruneBoardAsync(board, CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception error)
            {
                ArchiveLog.ArchiveFailed(logger, "pruned", board.Factor, board.Cycle, error.GetType().Name + ": " + error.Message);
            }
            finally
            {
                lock (pruning)
                {
                    pruning.Remove(board);
                }
            }
        });
    }
}
