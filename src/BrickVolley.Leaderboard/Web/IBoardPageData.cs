using BrickVolley.Leaderboard.Boards;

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

    /// <summary>The start of the chosen cycle in Unix seconds; <see cref="ResetSchedule.NoCycle"/> when there is none.</summary>
    long CycleOf(Board board, CycleChoice cycle, DateTimeOffset now);

    Task<IReadOnlyList<BoardEntry>> RangeAsync(Board board, CycleChoice cycle, long start, int size, DateTimeOffset now, CancellationToken cancellationToken);

    Task<long> CountAsync(Board board, CycleChoice cycle, DateTimeOffset now, CancellationToken cancellationToken);

    Task<BoardEntry?> EntryAsync(Board board, CycleChoice cycle, string userId, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>The id a page may show for a user: it names the player and cannot be used to write.</summary>
    string PublicIdOf(string userId);

    bool TryUserIdOf(string publicId, out string userId);
}
