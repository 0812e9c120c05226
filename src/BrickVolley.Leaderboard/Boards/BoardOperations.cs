using System.Diagnostics.CodeAnalysis;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Storage;

namespace BrickVolley.Leaderboard.Boards;

/// <summary>
/// What can be done to the boards, whoever asks (the game's protocol, a page): submit, read one, read a range,
/// count, remove. It decides which cycle an operation sees, answers reads of a cycle that does not exist with
/// nothing, adds each entry's place in the previous cycle, keeps rendered pages for as long as the store's page
/// versions say they hold, and keeps the top-page cache in step with every change made through it. Callers parse
/// and answer; they never reach the store themselves.
/// </summary>
public sealed class BoardOperations
{
    /// <summary>How many rendered pages are kept unless told otherwise.</summary>
    public const int DefaultRenderedPages = 512;

    private readonly ILeaderboardStore store;
    private readonly TopPageCache? topPages;
    private readonly RenderedPages? renderedPages;

    /// <param name="topPageLifetime">How long a top page may be served from memory; zero turns the cache off.</param>
    /// <param name="renderedPageCount">How many rendered pages are kept at the store's versions; zero keeps none.</param>
    public BoardOperations(IEnumerable<Board> boards, ILeaderboardStore store, TimeProvider time, TimeSpan topPageLifetime,
        int renderedPageCount = DefaultRenderedPages)
    {
        var byFactor = new Dictionary<long, Board>();
        foreach (var board in boards)
        {
            if (!byFactor.TryAdd(board.Factor, board))
            {
                throw new ArgumentException($"board {board.Factor} is given twice", nameof(boards));
            }
        }

        Boards = byFactor;
        this.store = store;
        Time = time;
        topPages = topPageLifetime > TimeSpan.Zero ? new TopPageCache(time, topPageLifetime) : null;
        renderedPages = renderedPageCount > 0 ? new RenderedPages(renderedPageCount) : null;
    }

    public IReadOnlyDictionary<long, Board> Boards { get; }

    /// <summary>The clock every operation's "now" comes from.</summary>
    public TimeProvider Time { get; }

    /// <summary>
    /// Raised after a change made through this instance (a stored submission, a removal) with the board cycle and
    /// the time of the change, for readers that keep pages of their own. Handlers must be quick and must not throw.
    /// </summary>
    public event Action<BoardKey, DateTimeOffset>? Changed;

    public bool TryGetBoard(long factor, [NotNullWhen(true)] out Board? board) => Boards.TryGetValue(factor, out board);

    /// <summary>The cycle a read sees: the running one, or the one before it (none for a board that never resets).</summary>
    public static BoardKey CycleOf(Board board, DateTimeOffset now, bool past) =>
        new(board.Factor, past ? board.Schedule.PreviousCycle(now) : board.Schedule.CurrentCycle(now));

    /// <summary>
    /// Checks and applies a submission to the running cycle: <see cref="ResultCode.Success"/> when stored,
    /// <see cref="ResultCode.NotUpdated"/> when the stored value was kept, or the code of the rule it broke.
    /// It is not cancelled with its request: once a submission is checked, it is applied. <paramref name="verified"/>
    /// marks a value that came from a verified game.
    /// </summary>
    public async Task<int> SubmitAsync(
        Board board, string userId, long value, string extra, long transactionId, DateTimeOffset now, bool verified = false)
    {
        var code = board.CheckValue(value);
        if (code == ResultCode.Success)
        {
            code = board.CheckExtra(extra);
        }

        if (code != ResultCode.Success)
        {
            return code;
        }

        var key = CycleOf(board, now, past: false);
        var stored = await store.SubmitAsync(key, new Submission(userId, (int)value, extra, transactionId, now, verified), CancellationToken.None)
            .ConfigureAwait(false);
        if (stored)
        {
            topPages?.Invalidate(key);
            Changed?.Invoke(key, now);
        }

        return stored ? ResultCode.Success : ResultCode.NotUpdated;
    }

    /// <summary>The user's entry in the running or the previous cycle; null when not on it.</summary>
    public async Task<BoardEntry?> GetEntryAsync(Board board, string userId, DateTimeOffset now, bool past, CancellationToken cancellationToken)
    {
        var key = CycleOf(board, now, past);
        var entry = key.Cycle == ResetSchedule.NoCycle
            ? null
            : await store.GetEntryAsync(key, userId, cancellationToken).ConfigureAwait(false);
        return entry is null
            ? null
            : WithPreviousRank(entry, await PreviousRankAsync(board, userId, now, past, cancellationToken).ConfigureAwait(false));
    }

    /// <summary>The entries at places <paramref name="start"/> (1-based) onwards, at most <paramref name="size"/>.</summary>
    public async Task<IReadOnlyList<BoardEntry>> GetRangeAsync(
        Board board, long start, int size, DateTimeOffset now, bool past, CancellationToken cancellationToken)
    {
        var key = CycleOf(board, now, past);
        if (key.Cycle == ResetSchedule.NoCycle)
        {
            return [];
        }

        var entries = await store.GetRangeAsync(key, start, size, cancellationToken).ConfigureAwait(false);
        var page = new List<BoardEntry>(entries.Count);
        foreach (var entry in entries)
        {
            page.Add(WithPreviousRank(entry, await PreviousRankAsync(board, entry.UserId, now, past, cancellationToken).ConfigureAwait(false)));
        }

        return page;
    }

    /// <summary>
    /// A range as <paramref name="render"/> makes it. A page rendered before is answered again while the store's
    /// versions of what it shows stay (the versions are read first, so the page is never older than they are);
    /// with a top-page lifetime set, the top page (start 1) is instead kept for that long. A render that other
    /// readers wait on is made without the request's cancellation.
    /// </summary>
    public Task<T> ReadPageAsync<T>(
        Board board, long start, int size, DateTimeOffset now, bool past, Func<IReadOnlyList<BoardEntry>, T> render, CancellationToken cancellationToken)
        where T : class
    {
        var key = CycleOf(board, now, past);
        if (start == 1 && topPages is not null && key.Cycle != ResetSchedule.NoCycle)
        {
            return topPages.GetAsync(key, size, async () =>
                render(await GetRangeAsync(board, start, size, now, past, CancellationToken.None).ConfigureAwait(false)));
        }

        return renderedPages is null || key.Cycle == ResetSchedule.NoCycle ? RenderAsync(cancellationToken) : ReadKeptAsync();

        async Task<T> RenderAsync(CancellationToken cancellation) =>
            render(await GetRangeAsync(board, start, size, now, past, cancellation).ConfigureAwait(false));

        async Task<T> ReadKeptAsync()
        {
            var versions = await PageVersionsAsync(board, key, start + size - 1, now, past, cancellationToken).ConfigureAwait(false);
            return versions is { } known
                ? await renderedPages.GetAsync(new PageKey(key, start, size, past, typeof(T)), known, () => RenderAsync(CancellationToken.None)).ConfigureAwait(false)
                : await RenderAsync(cancellationToken).ConfigureAwait(false);
        }
    }

    // The versions a page of the cycle shows: of its band of places, and of the whole previous cycle when the page
    // shows places in it. Null when the store cannot tell one of them.
    private async Task<PageVersions?> PageVersionsAsync(
        Board board, BoardKey key, long lastPlace, DateTimeOffset now, bool past, CancellationToken cancellationToken)
    {
        var page = store.PageVersionAsync(key, PageBands.Of(lastPlace), cancellationToken);
        if (past || board.Schedule.Cycle == ResetCycle.None)
        {
            return await page.ConfigureAwait(false) is { } alone ? new PageVersions(alone, 0) : null;
        }

        var previous = store.PageVersionAsync(new BoardKey(board.Factor, board.Schedule.PreviousCycle(now)), PageBands.Whole, cancellationToken);
        var pageVersion = await page.ConfigureAwait(false);
        var previousVersion = await previous.ConfigureAwait(false);
        return pageVersion is { } ofPage && previousVersion is { } ofPrevious ? new PageVersions(ofPage, ofPrevious) : null;
    }

    /// <summary>How many users the running cycle holds.</summary>
    public Task<long> CountAsync(Board board, DateTimeOffset now, CancellationToken cancellationToken) =>
        store.CountAsync(CycleOf(board, now, past: false), cancellationToken);

    /// <summary>How many users the running or the previous cycle holds; 0 for a previous cycle that does not exist.</summary>
    public Task<long> CountAsync(Board board, DateTimeOffset now, bool past, CancellationToken cancellationToken)
    {
        var key = CycleOf(board, now, past);
        return key.Cycle == ResetSchedule.NoCycle ? Task.FromResult(0L) : store.CountAsync(key, cancellationToken);
    }

    /// <summary>Removes a user from the running and the previous cycle; false when on neither.</summary>
    public async Task<bool> RemoveAsync(Board board, string userId, DateTimeOffset now)
    {
        var removed = false;
        foreach (var key in new[] { CycleOf(board, now, past: false), CycleOf(board, now, past: true) })
        {
            if (key.Cycle != ResetSchedule.NoCycle && await store.RemoveAsync(key, userId, CancellationToken.None).ConfigureAwait(false))
            {
                removed = true;
                topPages?.Invalidate(key);
                Changed?.Invoke(key, now);
            }
        }

        return removed;
    }

    // The place in the previous cycle, for boards that reset; 0 otherwise.
    private async Task<long> PreviousRankAsync(Board board, string userId, DateTimeOffset now, bool past, CancellationToken cancellationToken)
    {
        if (past || board.Schedule.Cycle == ResetCycle.None)
        {
            return 0;
        }

        var previous = await store.GetEntryAsync(
            new BoardKey(board.Factor, board.Schedule.PreviousCycle(now)), userId, cancellationToken).ConfigureAwait(false);
        return previous?.Rank ?? 0;
    }

    private static BoardEntry WithPreviousRank(RankedEntry entry, long previousRank) =>
        new(entry.UserId, entry.Value, entry.Rank, previousRank, entry.Extra, entry.ReachedAt, entry.Verified);
}
