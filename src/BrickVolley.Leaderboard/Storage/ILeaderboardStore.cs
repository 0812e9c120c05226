namespace BrickVolley.Leaderboard.Storage;

/// <summary>One cycle of one board: the unit every store keeps apart.</summary>
public readonly record struct BoardKey(int Factor, long Cycle);

/// <summary>
/// A validated submission: the handler has checked every field before it gets here. <see cref="Verified"/> says the
/// value came from a game the server played again and found as claimed.
/// </summary>
public sealed record Submission(string UserId, int Value, string Extra, long TransactionId, DateTimeOffset At, bool Verified = false);

/// <summary>A user's entry with its place: <see cref="Rank"/> 1 is the best; <see cref="Verified"/> when its value came from a verified game.</summary>
public sealed record RankedEntry(string UserId, int Value, string Extra, DateTimeOffset ReachedAt, long Rank, bool Verified = false);

/// <summary>
/// Where boards live. Every engine keeps the same rules, checked by one table of behaviour tests:
/// <list type="bullet">
/// <item>Keep the best: a value that beats the stored one (strictly greater) replaces it, with a new "reached"
/// time; otherwise the value and its time stay. The extra always takes the submitted text.</item>
/// <item>Verified mark: an entry is verified when its stored value came from a verified submission; a value that
/// replaces it takes its own mark, and a submission that does not beat it leaves the mark as it was.</item>
/// <item>Order: value descending; equal values rank by who reached the value first. Ranks are distinct.</item>
/// <item>Exactly once: a submission with the same user, transaction id and value as the last one applied to
/// that user changes nothing and answers what the first one answered.</item>
/// <item>Each submission is atomic: concurrent ones, through one or several service instances, never lose a
/// write or apply one twice.</item>
/// </list>
/// </summary>
public interface ILeaderboardStore : IAsyncDisposable
{
    /// <summary>Opens or creates the storage and rebuilds what is kept in memory.</summary>
    Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>Applies a submission; true when the value was stored (new or better), false when kept.</summary>
    Task<bool> SubmitAsync(BoardKey board, Submission submission, CancellationToken cancellationToken);

    /// <summary>The user's entry and rank, or null when the user is not on the board.</summary>
    Task<RankedEntry?> GetEntryAsync(BoardKey board, string userId, CancellationToken cancellationToken);

    /// <summary>The entries at ranks <paramref name="start"/> (1-based) onwards, at most <paramref name="size"/>.</summary>
    Task<IReadOnlyList<RankedEntry>> GetRangeAsync(BoardKey board, long start, int size, CancellationToken cancellationToken);

    /// <summary>
    /// The version of the places of one band (<see cref="PageBands"/>) of the board: a value that moves with
    /// every change touching those places and never comes back, the same for every instance over the same
    /// storage. A page read after its band's version was read shows that version or a newer one, so it may be
    /// answered again for as long as the version stays. Null when the storage has none to tell (such a page is
    /// read afresh every time).
    /// </summary>
    ValueTask<long?> PageVersionAsync(BoardKey board, int band, CancellationToken cancellationToken);

    /// <summary>How many users the board holds.</summary>
    Task<long> CountAsync(BoardKey board, CancellationToken cancellationToken);

    /// <summary>Removes a user from the board; false when the user was not on it.</summary>
    Task<bool> RemoveAsync(BoardKey board, string userId, CancellationToken cancellationToken);

    /// <summary>Whether the storage answers (the health endpoint).</summary>
    Task<bool> PingAsync(CancellationToken cancellationToken);
}
