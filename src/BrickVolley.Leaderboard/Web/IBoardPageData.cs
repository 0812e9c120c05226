using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Storage;

namespace BrickVolley.Leaderboard.Web;

/// <summary>Which cycle of a board a page shows: the running one, or the one before it on boards that reset.</summary>
public enum CycleChoice
{
    Current,
    Previous,
}

/// <summary>What the public pages read: the boards, their cycles, ranges and entries, and the public form of user ids.</summary>
public interface IBoardPageData
{
    /// <summary>The boards in the order the pages show them.</summary>
    IReadOnlyList<Board> Boards { get; }

    TimeProvider Time { get; }

    /// <summary>The store's key of the chosen cycle; its cycle is <see cref="ResetSchedule.NoCycle"/> when there is none.</summary>
    BoardKey KeyOf(Board board, CycleChoice cycle, DateTimeOffset now);

    Task<IReadOnlyList<RankedEntry>> RangeAsync(BoardKey key, long start, int size, CancellationToken cancellationToken);

    Task<long> CountAsync(BoardKey key, CancellationToken cancellationToken);

    Task<RankedEntry?> EntryAsync(BoardKey key, string userId, CancellationToken cancellationToken);

    /// <summary>The id a page may show for a user: it names the player and cannot be used to write.</summary>
    string PublicIdOf(string userId);

    bool TryUserIdOf(string publicId, out string userId);
}
