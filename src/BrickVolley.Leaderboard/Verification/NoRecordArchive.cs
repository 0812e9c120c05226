using BrickVolley.Leaderboard.Storage;

namespace BrickVolley.Leaderboard.Verification;

/// <summary>Keeps no records: what a server has until records are kept (every read answers none).</summary>
public sealed class NoRecordArchive : IVerifiedRecordArchive
{
    public Task PutAsync(BoardKey board, string userId, ReadOnlyMemory<byte> record, CancellationToken cancellationToken) => Task.CompletedTask;

    public Task<byte[]?> GetAsync(BoardKey board, string userId, CancellationToken cancellationToken) => Task.FromResult<byte[]?>(null);

    public Task PruneAsync(BoardKey board, IReadOnlySet<string> keep, CancellationToken cancellationToken) => Task.CompletedTask;
}
