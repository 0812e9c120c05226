/*
 * Adapts the board operations to what the pages need: each read turns the CycleChoice into the
 * operations' "past" flag and passes the caller's time on, so reads given the same time work on
 * the same cycle.
 */
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Http;

namespace BrickVolley.Leaderboard.Web;

/// <summary>The pages' reads through the board operations (which choose the cycle) and the server's public ids.</summary>
internal sealed class OperationsBoardPageData(BoardOperations operations, PublicUserIds publicIds) : IBoardPageData
{
    /// <summary>
    /// Sorted once at construction and then kept, so the order of the pages is stable by factor.
    /// </summary>
    public IReadOnlyList<Board> Boards { get; } = [.. operations.Boards.Values.OrderBy(board => board.Factor)];

    public TimeProvider Time => operations.Time;

    /// <summary>
    /// Only the cycle part of the board key is returned; callers build their own key from it.
    /// </summary>
    public long CycleOf(Board board, CycleChoice cycle, DateTimeOffset now) =>
        BoardOperations.CycleOf(board, now, cycle == CycleChoice.Previous).Cycle;

    public Task<IReadOnlyList<BoardEntry>> RangeAsync(
        Board board, CycleChoice cycle, long start, int size, DateTimeOffset now, CancellationToken cancellationToken) =>
        operations.GetRangeAsync(board, start, size, now, cycle == CycleChoice.Previous, cancellationToken);

    public Task<long> CountAsync(Board board, CycleChoice cycle, DateTimeOffset now, CancellationToken cancellationToken) =>
        operations.CountAsync(board, now, cycle == CycleChoice.Previous, cancellationToken);

    public Task<BoardEntry?> EntryAsync(Board board, CycleChoice cycle, string userId, DateTimeOffset now, CancellationToken cancellationToken) =>
        operations.GetEntryAsync(board, userId, now, cycle == CycleChoice.Previous, cancellationToken);

    public string PublicIdOf(string userId) => publicIds.Encode(userId);

    public bool TryUserIdOf(string publicId, out string userId)
    {
        // A failed decode yields an empty string, not null, so callers must go by the returned
        // bool.
        var found = publicIds.TryDecode(publicId, out var decoded);
        userId = decoded ?? "";
        return found;
    }
}
