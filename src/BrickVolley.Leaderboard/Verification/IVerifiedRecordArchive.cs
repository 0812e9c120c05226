using BrickVolley.Leaderboard.Storage;

namespace BrickVolley.Leaderboard.Verification;

/// <summary>
/// The records behind verified entries near the top of each board, kept compressed and served read-only, so anyone
/// can watch how a listed score was reached.
/// </summary>
public interface IVerifiedRecordArchive
{
    /// <summary>Keeps <paramref name="record"/> (the .bvr bytes) for the user's entry; replaces an earlier one.</summary>
    Task PutAsync(BoardKey board, string userId, ReadOnlyMemory<byte> record, CancellationToken cancellationToken);

    /// <summary>The record behind the user's entry (the .bvr bytes), or null when none is kept.</summary>
    Task<byte[]?> GetAsync(BoardKey board, string userId, CancellationToken cancellationToken);

    /// <summary>Forgets the records of every user on the board that is not in <paramref name="keep"/>.</summary>
    Task PruneAsync(BoardKey board, IReadOnlySet<string> keep, CancellationToken cancellationToken);
}
