using System.Globalization;
using StackExchange.Redis;

namespace BrickVolley.Leaderboard.Storage.Redis;

/// <summary>
/// Boards in Redis, for several service instances over one Redis (or a cluster). Each board cycle is a sorted
/// set whose score is the negated value and whose member is the zero-padded sequence number of the submission
/// that reached the value, then the user id: ascending order is value descending, and equal values keep
/// first-come order (plain member names would order them by name). A hash per user holds its value, member,
/// extra, date and last transaction. Every change runs as one Lua script, so concurrent submissions through
/// any number of instances are atomic. All keys of one board cycle share a hash tag, so they sit in one slot.
/// </summary>
public sealed class RedisLeaderboardStore : ILeaderboardStore
{
    // KEYS: sorted set, user hash, sequence counter. ARGV: user id, value, extra, transaction id, now (ms).
    // Answers 0 when the value was stored, 1 when kept; a repeat of the last submission answers as it did.
    private const string SubmitScript = """
        local h = redis.call('HMGET', KEYS[2], 'v', 'm', 't', 'lv', 'r')
        local value = tonumber(ARGV[2])
        if h[1] then
          if h[3] == ARGV[4] and h[4] == ARGV[2] then
            return tonumber(h[5])
          end
          if value <= tonumber(h[1]) then
            redis.call('HSET', KEYS[2], 'x', ARGV[3], 't', ARGV[4], 'lv', ARGV[2], 'r', 1)
            return 1
          end
          redis.call('ZREM', KEYS[1], h[2])
        end
        local seq = tostring(redis.call('INCR', KEYS[3]))
        local member = string.rep('0', 16 - #seq) .. seq .. ARGV[1]
        redis.call('ZADD', KEYS[1], -value, member)
        redis.call('HSET', KEYS[2], 'v', ARGV[2], 'm', member, 'x', ARGV[3], 'd', ARGV[5], 't', ARGV[4], 'lv', ARGV[2], 'r', 0)
        return 0
        """;

    // KEYS: sorted set, user hash. Answers nil or { value, extra, date, 0-based rank }.
    private const string EntryScript = """
        local h = redis.call('HMGET', KEYS[2], 'v', 'm', 'x', 'd')
        if not h[1] then
          return false
        end
        local rank = redis.call('ZRANK', KEYS[1], h[2])
        if not rank then
          return false
        end
        return { h[1], h[3], h[4], rank }
        """;

    // KEYS: sorted set. ARGV: first and last 0-based place, prefix of the user hashes.
    // Answers user id, value, extra, date for each place, flattened.
    private const string RangeScript = """
        local members = redis.call('ZRANGE', KEYS[1], ARGV[1], ARGV[2])
        local out = {}
        for i, member in ipairs(members) do
          local user = string.sub(member, 17)
          local h = redis.call('HMGET', ARGV[3] .. user, 'v', 'x', 'd')
          out[#out + 1] = user
          out[#out + 1] = h[1] or '0'
          out[#out + 1] = h[2] or ''
          out[#out + 1] = h[3] or '0'
        end
        return out
        """;

    // KEYS: sorted set, user hash. Answers 1 when the user was removed.
    private const string RemoveScript = """
        local member = redis.call('HGET', KEYS[2], 'm')
        if not member then
          return 0
        end
        redis.call('ZREM', KEYS[1], member)
        redis.call('DEL', KEYS[2])
        return 1
        """;

    private readonly string configuration;
    private readonly string prefix;
    private ConnectionMultiplexer? connection;

    public RedisLeaderboardStore(string configuration, string prefix)
    {
        this.configuration = configuration;
        this.prefix = prefix;
    }

    private IDatabase Database => (connection ?? throw new InvalidOperationException("the store is not initialised")).GetDatabase();

    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        var options = ConfigurationOptions.Parse(configuration);
        connection = await ConnectionMultiplexer.ConnectAsync(options).ConfigureAwait(false);
        await Database.PingAsync().ConfigureAwait(false);
    }

    public async Task<bool> SubmitAsync(BoardKey board, Submission submission, CancellationToken cancellationToken)
    {
        var result = await Database.ScriptEvaluateAsync(
            SubmitScript,
            [SetKey(board), UserKey(board, submission.UserId), SequenceKey(board)],
            [
                submission.UserId,
                submission.Value,
                submission.Extra,
                submission.TransactionId,
                submission.At.ToUnixTimeMilliseconds(),
            ]).ConfigureAwait(false);
        return (long)result == 0;
    }

    public async Task<RankedEntry?> GetEntryAsync(BoardKey board, string userId, CancellationToken cancellationToken)
    {
        var result = await Database.ScriptEvaluateAsync(EntryScript, [SetKey(board), UserKey(board, userId)]).ConfigureAwait(false);
        if (result.IsNull)
        {
            return null;
        }

        var fields = (RedisResult[])result!;
        return new RankedEntry(
            userId,
            ParseInt(fields[0]),
            (string?)fields[1] ?? "",
            DateTimeOffset.FromUnixTimeMilliseconds(ParseLong(fields[2])),
            (long)fields[3] + 1);
    }

    public async Task<IReadOnlyList<RankedEntry>> GetRangeAsync(BoardKey board, long start, int size, CancellationToken cancellationToken)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(start, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var result = await Database.ScriptEvaluateAsync(
            RangeScript,
            [SetKey(board)],
            [start - 1, start - 1 + size - 1, UserKeyPrefix(board)]).ConfigureAwait(false);
        var fields = (RedisResult[])result!;
        var entries = new List<RankedEntry>(fields.Length / 4);
        for (var i = 0; i + 3 < fields.Length; i += 4)
        {
            entries.Add(new RankedEntry(
                (string)fields[i]!,
                ParseInt(fields[i + 1]),
                (string?)fields[i + 2] ?? "",
                DateTimeOffset.FromUnixTimeMilliseconds(ParseLong(fields[i + 3])),
                start + (i / 4)));
        }

        return entries;
    }

    public Task<long> CountAsync(BoardKey board, CancellationToken cancellationToken) => Database.SortedSetLengthAsync(SetKey(board));

    public async Task<bool> RemoveAsync(BoardKey board, string userId, CancellationToken cancellationToken)
    {
        var result = await Database.ScriptEvaluateAsync(RemoveScript, [SetKey(board), UserKey(board, userId)]).ConfigureAwait(false);
        return (long)result == 1;
    }

    public async Task<bool> PingAsync(CancellationToken cancellationToken)
    {
        await Database.PingAsync().ConfigureAwait(false);
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        if (connection is not null)
        {
            await connection.CloseAsync().ConfigureAwait(false);
            connection.Dispose();
            connection = null;
        }
    }

    private static int ParseInt(RedisResult value) => int.Parse((string)value!, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static long ParseLong(RedisResult value) => long.Parse((string)value!, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    // "{factor:cycle}" is the hash tag: a cluster puts every key of one board cycle in the same slot.
    private string Tag(BoardKey board) => string.Create(CultureInfo.InvariantCulture, $"{prefix}:{{{board.Factor}:{board.Cycle}}}");

    private RedisKey SetKey(BoardKey board) => Tag(board) + ":z";

    private RedisKey SequenceKey(BoardKey board) => Tag(board) + ":seq";

    private string UserKeyPrefix(BoardKey board) => Tag(board) + ":u:";

    private RedisKey UserKey(BoardKey board, string userId) => UserKeyPrefix(board) + userId;
}
