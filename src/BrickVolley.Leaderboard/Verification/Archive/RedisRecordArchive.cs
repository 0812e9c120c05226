using System.Globalization;
using BrickVolley.Leaderboard.Storage;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace BrickVolley.Leaderboard.Verification.Archive;

/// <summary>
/// Kept records in Redis: one hash per board cycle, a field per user holding the blob. The hash carries the board
/// cycle's hash tag ("{factor:cycle}"), so in a cluster it sits in the slot of the board it belongs to, and every
/// command here names that one key. A blob's length is checked in Redis before it is sent (HSTRLEN in the same
/// script), so a forged blob of any size costs the server nothing.
/// </summary>
internal sealed class RedisRecordArchive(string configuration, string prefix, ILogger logger) : IVerifiedRecordArchive, IAsyncDisposable
{
    // KEYS: the records hash. ARGV: user id, largest blob. Answers nil, the blob, or the length of one too large.
    private const string GetScript = """
        local length = redis.call('HSTRLEN', KEYS[1], ARGV[1])
        if length == 0 then
          return false
        end
        if length > tonumber(ARGV[2]) then
          return length
        end
        return redis.call('HGET', KEYS[1], ARGV[1])
        """;

    private readonly SemaphoreSlim connecting = new(1, 1);
    private ConnectionMultiplexer? connection;

    public async Task PutAsync(BoardKey board, string userId, ReadOnlyMemory<byte> record, CancellationToken cancellationToken)
    {
        var database = await DatabaseAsync(cancellationToken).ConfigureAwait(false);
        await database.HashSetAsync(KeyOf(board), userId, RecordBlob.Pack(record.Span)).ConfigureAwait(false);
    }

    public async Task<byte[]?> GetAsync(BoardKey board, string userId, CancellationToken cancellationToken)
    {
        var database = await DatabaseAsync(cancellationToken).ConfigureAwait(false);
        var key = KeyOf(board);
        var result = await database.ScriptEvaluateAsync(GetScript, [key], [userId, RecordBlob.MaxBytes]).ConfigureAwait(false);
        if (result.IsNull)
        {
            return null;
        }

        string problem;
        if (result.Resp2Type == ResultType.Integer)
        {
            problem = "a blob of " + ((long)result).ToString(CultureInfo.InvariantCulture) + " bytes";
        }
        else if (RecordBlob.Unpack((byte[])result!, out problem) is { } bytes)
        {
            return bytes;
        }

        ArchiveLog.RecordUnreadable(logger, board.Factor, board.Cycle, problem);
        await database.HashDeleteAsync(key, userId).ConfigureAwait(false);
        return null;
    }

    public async Task PruneAsync(BoardKey board, IReadOnlySet<string> keep, CancellationToken cancellationToken)
    {
        var database = await DatabaseAsync(cancellationToken).ConfigureAwait(false);
        var key = KeyOf(board);
        if (keep.Count == 0)
        {
            await database.KeyDeleteAsync(key).ConfigureAwait(false);
            return;
        }

        // The hash holds at most the top 100 and the record just put, since every put is followed by a prune.
        var users = await database.HashKeysAsync(key).ConfigureAwait(false);
        var gone = users.Where(user => !keep.Contains((string)user!)).ToArray();
        if (gone.Length > 0)
        {
            await database.HashDeleteAsync(key, gone).ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (connection is not null)
        {
            await connection.CloseAsync().ConfigureAwait(false);
            connection.Dispose();
            connection = null;
        }

        connecting.Dispose();
    }

    // The same hash tag as the board cycle's own keys in the store.
    private RedisKey KeyOf(BoardKey board) => string.Create(CultureInfo.InvariantCulture, $"{prefix}:{{{board.Factor}:{board.Cycle}}}:rec");

    private async Task<IDatabase> DatabaseAsync(CancellationToken cancellationToken)
    {
        if (connection is { } ready)
        {
            return ready.GetDatabase();
        }

        await connecting.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            connection ??= await ConnectionMultiplexer.ConnectAsync(configuration).ConfigureAwait(false);
            return connection.GetDatabase();
        }
        finally
        {
            connecting.Release();
        }
    }
}
