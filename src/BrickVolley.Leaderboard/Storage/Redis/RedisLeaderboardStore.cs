using System.Globalization;
using StackExchange.Redis;

namespace BrickVolley.Leaderboard.Storage.Redis;

/// <summary>
/// Boards in Redis, for several service instances over one Redis (or a cluster). Each board cycle is a sorted
/// set whose score is the negated value and whose member is the zero-padded sequence number of the submission
/// that reached the value, then the user id: ascending order is value descending, and equal values keep
/// first-come order (plain member names would order them by name). One hash per board cycle holds each user's
/// entry packed in one field, "value|member|transaction|last value|last result|date ms|extra" (the extra last,
/// since it may itself hold "|"), so a page of 100 reads its entries with one HMGET. The date of a value that came
/// from a verified game ends with "v": the scripts carry the date as they find it, so a kept value keeps its mark
/// and entries written before the mark existed read as unverified. Every change runs as one
/// Lua script, so concurrent submissions through any number of instances are atomic, and moves the cycle's page
/// versions (<see cref="PageBands"/>) in the same step; reads, which need no atomicity, are not scripts where plain
/// commands answer more: a page is two plain commands, its version one. All keys of one board cycle share a hash
/// tag, so they sit in one cluster slot.
/// </summary>
public sealed class RedisLeaderboardStore : ILeaderboardStore
{
    // KEYS: sorted set, entry hash, sequence counter, page versions. ARGV: user id, value, extra, transaction id,
    // now (ms), the change's version. Answers 0 when the value was stored, 1 when kept; a repeat of the last
    // submission answers as it did and changes nothing. Every other answer moves the page versions from the
    // place the entry now holds (a better value lands there; a kept one shows its new extra there).
    private const string SubmitScript = """
        local packed = redis.call('HGET', KEYS[2], ARGV[1])
        local value = tonumber(ARGV[2])
        if packed then
          local v, m, t, lv, r, d = string.match(packed, '^([^|]*)|([^|]*)|([^|]*)|([^|]*)|([^|]*)|([^|]*)|')
          if t == ARGV[4] and lv == ARGV[2] then
            return tonumber(r)
          end
          if value <= tonumber(v) then
            redis.call('HSET', KEYS[2], ARGV[1], v .. '|' .. m .. '|' .. ARGV[4] .. '|' .. ARGV[2] .. '|1|' .. d .. '|' .. ARGV[3])
            touch(KEYS[4], redis.call('ZRANK', KEYS[1], m), ARGV[6])
            return 1
          end
          redis.call('ZREM', KEYS[1], m)
        end
        local seq = tostring(redis.call('INCR', KEYS[3]))
        local member = string.rep('0', 16 - #seq) .. seq .. ARGV[1]
        redis.call('ZADD', KEYS[1], -value, member)
        redis.call('HSET', KEYS[2], ARGV[1], ARGV[2] .. '|' .. member .. '|' .. ARGV[4] .. '|' .. ARGV[2] .. '|0|' .. ARGV[5] .. '|' .. ARGV[3])
        touch(KEYS[4], redis.call('ZRANK', KEYS[1], member), ARGV[6])
        return 0
        """;

    // KEYS: sorted set, entry hash. ARGV: user id. Answers nil or { packed entry, 0-based rank }.
    private const string EntryScript = """
        local packed = redis.call('HGET', KEYS[2], ARGV[1])
        if not packed then
          return false
        end
        local rank = redis.call('ZRANK', KEYS[1], string.match(packed, '^[^|]*|([^|]*)|'))
        if not rank then
          return false
        end
        return { packed, rank }
        """;

    // KEYS: sorted set, entry hash. ARGV: first and last 0-based place.
    // Answers the user ids of the places, then their packed entries.
    private const string RangeScript = """
        local members = redis.call('ZRANGE', KEYS[1], ARGV[1], ARGV[2])
        if #members == 0 then
          return {}
        end
        local users = {}
        for i, member in ipairs(members) do
          users[i] = string.sub(member, 17)
        end
        local entries = redis.call('HMGET', KEYS[2], unpack(users))
        for i = 1, #users do
          entries[#users + i] = entries[i] or false
          entries[i] = users[i]
        end
        return entries
        """;

    // KEYS: sorted set, entry hash, page versions. ARGV: user id, the change's version. Answers 1 when the user
    // was removed; the page versions then move from the place the entry left.
    private const string RemoveScript = """
        local packed = redis.call('HGET', KEYS[2], ARGV[1])
        if not packed then
          return 0
        end
        local member = string.match(packed, '^[^|]*|([^|]*)|')
        touch(KEYS[3], redis.call('ZRANK', KEYS[1], member), ARGV[2])
        redis.call('ZREM', KEYS[1], member)
        redis.call('HDEL', KEYS[2], ARGV[1])
        return 1
        """;

    /// <summary>
    /// Sets the version of every band of places (<see cref="PageBands"/>) that reaches the 0-based place
    /// <c>rank</c>; the fields of the versions hash are the band numbers. The version is a random number the
    /// instance draws for the change, so it never comes back, even after a flush or a failover that lost changes.
    /// </summary>
    private static readonly string TouchFunction = $$"""
        local function touch(versions, rank, version)
          local place = (rank or 0) + 1
          local lasts = { {{string.Join(", ", PageBands.LastPlaces.ToArray())}} }
          local fields = {}
          for band = 1, #lasts do
            if place <= lasts[band] then
              fields[#fields + 1] = tostring(band - 1)
              fields[#fields + 1] = version
            end
          end
          fields[#fields + 1] = '{{PageBands.Whole}}'
          fields[#fields + 1] = version
          redis.call('HSET', versions, unpack(fields))
        end

        """;

    /// <summary>A member is the zero-padded sequence number, then the user id.</summary>
    private const int SequenceDigits = 16;

    private static readonly RedisScript Submit = new(TouchFunction + SubmitScript);
    private static readonly RedisScript Entry = new(EntryScript);
    private static readonly RedisScript Range = new(RangeScript);
    private static readonly RedisScript Remove = new(TouchFunction + RemoveScript);

    private readonly string configuration;
    private readonly string prefix;
    private readonly ReplicaConfirmation confirmation;
    private ConnectionMultiplexer? connection;
    private ConnectionMultiplexer[] readConnections = [];
    private int nextRead;
    private ConnectionMultiplexer? writeConnection;

    /// <param name="configuration">A StackExchange.Redis connection string: one Redis, or any nodes of a cluster.</param>
    /// <param name="prefix">The prefix of every key.</param>
    /// <param name="waitReplicas">How many replicas must confirm a change before it is answered (0: none, WAIT is not sent).</param>
    /// <param name="waitTimeoutMilliseconds">How long a change waits for them before it fails.</param>
    public RedisLeaderboardStore(string configuration, string prefix, int waitReplicas = 0, int waitTimeoutMilliseconds = 1000)
    {
        this.configuration = configuration;
        this.prefix = prefix;
        confirmation = new ReplicaConfirmation(waitReplicas, waitTimeoutMilliseconds);
    }

    /// <summary>
    /// How the two reads run; the benchmark compares the forms (bench/leaderboard/RESULTS.md). A user's own rank
    /// needs the entry before its place, so plain commands cost it a second round trip: its script, one round
    /// trip, answered more calls. A page's script costs Redis twice the work of its two commands, which there
    /// answered more: pages are plain commands.
    /// </summary>
    internal bool OwnRankByScript { get; set; } = true;

    /// <summary>How many connections the reads take in turn (the first is the one the writes use); set before
    /// <see cref="InitializeAsync"/>. One: the benchmark found no gain in more (bench/leaderboard/RESULTS.md).</summary>
    internal int ReadConnectionCount { get; set; } = 1;

    /// <inheritdoc cref="OwnRankByScript"/>
    internal bool PagesByScript { get; set; }

    private IDatabase Database => (connection ?? throw new InvalidOperationException("the store is not initialised")).GetDatabase();

    /// <summary>The next of the read connections, in turn.</summary>
    private IDatabase ReadDatabase => readConnections.Length == 0
        ? Database
        : readConnections[(int)((uint)Interlocked.Increment(ref nextRead) % (uint)readConnections.Length)].GetDatabase();
    private ConnectionMultiplexer WriteConnection => writeConnection ?? throw new InvalidOperationException("the store is not initialised");

    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        var options = ConfigurationOptions.Parse(configuration);
        connection = await ConnectionMultiplexer.ConnectAsync(options).ConfigureAwait(false);
        // The further read connections are a help, not a need: they connect side by side, and one that does not
        // leaves the reads to the others.
        var more = await Task.WhenAll(Enumerable.Range(1, Math.Max(0, ReadConnectionCount - 1)).Select(_ => TryConnectAsync(options))).ConfigureAwait(false);
        readConnections = [connection, .. more.OfType<ConnectionMultiplexer>()];
        // Changes go through a connection of their own, so they never queue behind the reads' answers (a page is
        // kilobytes) and reads never queue behind WAIT, which holds its connection until the replicas answer.
        writeConnection = await ConnectionMultiplexer.ConnectAsync(options).ConfigureAwait(false);
        await Database.PingAsync().ConfigureAwait(false);
    }

    private static async Task<ConnectionMultiplexer?> TryConnectAsync(ConfigurationOptions options)
    {
        try
        {
            return await ConnectionMultiplexer.ConnectAsync(options).ConfigureAwait(false);
        }
        catch (RedisConnectionException)
        {
            return null;
        }
    }

    public async Task<bool> SubmitAsync(BoardKey board, Submission submission, CancellationToken cancellationToken)
    {
        var result = await EvaluateAsync(
            WriteConnection.GetDatabase(),
            Submit,
            [SetKey(board), EntriesKey(board), SequenceKey(board), VersionsKey(board)],
            [
                submission.UserId,
                submission.Value,
                submission.Extra,
                submission.TransactionId,
                DateField(submission.At, submission.Verified),
                NewVersion(),
            ]).ConfigureAwait(false);
        // A repeat or a kept value is confirmed as well: its first answer may not have been.
        await confirmation.ConfirmAsync(WriteConnection, SetKey(board)).ConfigureAwait(false);
        return (long)result == 0;
    }

    // Reads need no atomicity; they go to one of the read connections in turn, which pipeline the requests of
    // many callers. The plain form of the own rank reads the entry, then its place.
    public async Task<RankedEntry?> GetEntryAsync(BoardKey board, string userId, CancellationToken cancellationToken)
    {
        var database = ReadDatabase;
        for (var attempt = OwnRankByScript ? 3 : 0; attempt < 3; attempt++)
        {
            var packed = await database.HashGetAsync(EntriesKey(board), userId).ConfigureAwait(false);
            if (packed.IsNull)
            {
                return null;
            }

            var text = (string)packed!;
            var rank = await database.SortedSetRankAsync(SetKey(board), MemberOf(text)).ConfigureAwait(false);
            if (rank is { } place)
            {
                return Unpack(userId, text, place + 1);
            }

            // A better value moved the entry between the two reads: read it again.
        }

        var result = await EvaluateAsync(database, Entry, [SetKey(board), EntriesKey(board)], [userId]).ConfigureAwait(false);
        if (result.IsNull)
        {
            return null;
        }

        var fields = (RedisResult[])result!;
        return Unpack(userId, (string)fields[0]!, (long)fields[1] + 1);
    }

    public async Task<IReadOnlyList<RankedEntry>> GetRangeAsync(BoardKey board, long start, int size, CancellationToken cancellationToken)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(start, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        if (PagesByScript)
        {
            return await GetRangeByScriptAsync(board, start, size).ConfigureAwait(false);
        }

        var database = ReadDatabase;
        var members = await database.SortedSetRangeByRankAsync(SetKey(board), start - 1, start - 1 + size - 1).ConfigureAwait(false);
        if (members.Length == 0)
        {
            return [];
        }

        var users = new RedisValue[members.Length];
        for (var i = 0; i < members.Length; i++)
        {
            users[i] = ((string)members[i]!)[SequenceDigits..];
        }

        // The entries are read just after the places: one that changed in between shows its newest value and
        // extra at the place it had, as a page read a moment earlier would have.
        var packed = await database.HashGetAsync(EntriesKey(board), users).ConfigureAwait(false);
        var entries = new List<RankedEntry>(members.Length);
        for (var i = 0; i < members.Length; i++)
        {
            // An entry missing beside its place was removed meanwhile (or the board is damaged): it is left out.
            if (!packed[i].IsNull)
            {
                entries.Add(Unpack((string)users[i]!, (string)packed[i]!, start + i));
            }
        }

        return entries;
    }

    private async Task<IReadOnlyList<RankedEntry>> GetRangeByScriptAsync(BoardKey board, long start, int size)
    {
        var result = await EvaluateAsync(ReadDatabase, Range, [SetKey(board), EntriesKey(board)], [start - 1, start - 1 + size - 1]).ConfigureAwait(false);
        var fields = (RedisResult[])result!;
        var count = fields.Length / 2;
        var entries = new List<RankedEntry>(count);
        for (var i = 0; i < count; i++)
        {
            if (!fields[count + i].IsNull)
            {
                entries.Add(Unpack((string)fields[i]!, (string)fields[count + i]!, start + i));
            }
        }

        return entries;
    }

    public Task<long> CountAsync(BoardKey board, CancellationToken cancellationToken) => ReadDatabase.SortedSetLengthAsync(SetKey(board));

    // One HGET: a page kept at this version is then answered without reading the board. A board no change of this
    // build has touched has no versions (null): its pages are read afresh until one does.
    public async ValueTask<long?> PageVersionAsync(BoardKey board, int band, CancellationToken cancellationToken)
    {
        var version = await ReadDatabase.HashGetAsync(VersionsKey(board), band).ConfigureAwait(false);
        return version.TryParse(out long value) ? value : null;
    }

    public async Task<bool> RemoveAsync(BoardKey board, string userId, CancellationToken cancellationToken)
    {
        var result = await EvaluateAsync(WriteConnection.GetDatabase(), Remove, [SetKey(board), EntriesKey(board), VersionsKey(board)], [userId, NewVersion()])
            .ConfigureAwait(false);
        await confirmation.ConfirmAsync(WriteConnection, SetKey(board)).ConfigureAwait(false);
        return (long)result == 1;
    }

    public async Task<bool> PingAsync(CancellationToken cancellationToken)
    {
        await Database.PingAsync().ConfigureAwait(false);
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var reader in readConnections)
        {
            if (reader != connection)
            {
                await reader.CloseAsync().ConfigureAwait(false);
                reader.Dispose();
            }
        }

        readConnections = [];
        if (writeConnection is not null && writeConnection != connection)
        {
            await writeConnection.CloseAsync().ConfigureAwait(false);
            writeConnection.Dispose();
        }

        writeConnection = null;
        if (connection is not null)
        {
            await connection.CloseAsync().ConfigureAwait(false);
            connection.Dispose();
            connection = null;
        }
    }

    private Task<RedisResult> EvaluateAsync(RedisScript script, RedisKey[] keys, RedisValue[]? values = null) =>
        script.EvaluateAsync(Database, keys, values);

    private static Task<RedisResult> EvaluateAsync(IDatabase database, RedisScript script, RedisKey[] keys, RedisValue[]? values = null) =>
        script.EvaluateAsync(database, keys, values);

    private static string MemberOf(string packed)
    {
        var first = packed.IndexOf('|', StringComparison.Ordinal);
        var second = packed.IndexOf('|', first + 1);
        return packed[(first + 1)..second];
    }

    // "value|member|transaction|last value|last result|date ms[v]|extra"
    private static RankedEntry Unpack(string userId, string packed, long rank)
    {
        var fields = packed.Split('|', 7);
        var date = fields[5].AsSpan();
        var verified = date.EndsWith(VerifiedMark);
        return new RankedEntry(
            userId,
            int.Parse(fields[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
            fields[6],
            DateTimeOffset.FromUnixTimeMilliseconds(long.Parse(verified ? date[..^1] : date, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)),
            rank,
            verified);
    }

    /// <summary>Ends the date of a value that came from a verified game.</summary>
    private const string VerifiedMark = "v";

    private static string DateField(DateTimeOffset at, bool verified)
    {
        var ms = at.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
        return verified ? ms + VerifiedMark : ms;
    }

    // "{factor:cycle}" is the hash tag: a cluster puts every key of one board cycle in the same slot.
    private string Tag(BoardKey board) => string.Create(CultureInfo.InvariantCulture, $"{prefix}:{{{board.Factor}:{board.Cycle}}}");

    private RedisKey SetKey(BoardKey board) => Tag(board) + ":z";

    private RedisKey SequenceKey(BoardKey board) => Tag(board) + ":seq";

    private RedisKey EntriesKey(BoardKey board) => Tag(board) + ":e";

    private RedisKey VersionsKey(BoardKey board) => Tag(board) + ":v";

    private static long NewVersion()
    {
        Span<byte> bytes = stackalloc byte[sizeof(long)];
        System.Security.Cryptography.RandomNumberGenerator.Fill(bytes);
        return System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(bytes);
    }
}
