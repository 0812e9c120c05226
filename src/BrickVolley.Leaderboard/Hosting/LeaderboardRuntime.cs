using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Http;
using BrickVolley.Leaderboard.Storage;

namespace BrickVolley.Leaderboard.Hosting;

/// <summary>What the handlers share: the boards, the allowed keys, the store, the clock and the top-page cache.</summary>
public sealed class LeaderboardRuntime
{
    private readonly byte[][] appKeys;
    private readonly byte[][] launchingKeys;
    private readonly byte[]? adminKey;
    private readonly ConcurrentDictionary<(BoardKey Board, int Size), CachedPage> topPages = new();

    public LeaderboardRuntime(
        LeaderboardOptions options,
        IEnumerable<string> appKeys,
        IEnumerable<string> launchingKeys,
        ILeaderboardStore store,
        TimeProvider time)
    {
        Options = options;
        Store = store;
        Time = time;
        this.appKeys = [.. appKeys.Select(Encoding.UTF8.GetBytes)];
        this.launchingKeys = [.. launchingKeys.Select(Encoding.UTF8.GetBytes)];
        adminKey = string.IsNullOrEmpty(options.AdminKey) ? null : Encoding.UTF8.GetBytes(options.AdminKey);
        var boards = new Dictionary<long, Board>();
        foreach (var board in options.EffectiveBoards().Select(Board.FromOptions))
        {
            if (!boards.TryAdd(board.Factor, board))
            {
                throw new FormatException($"board {board.Factor} is configured twice");
            }
        }

        Boards = boards;
    }

    public LeaderboardOptions Options { get; }

    public ILeaderboardStore Store { get; }

    public TimeProvider Time { get; }

    public IReadOnlyDictionary<long, Board> Boards { get; }

    public bool IsAppKey(string? key) => Matches(key, appKeys);

    public bool IsLaunchingKey(string? key) => Matches(key, launchingKeys);

    public bool AdminEnabled => adminKey is not null;

    public bool IsAdminKey(string? key) =>
        adminKey is not null && key is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), adminKey);

    public bool CachesTopPages => Options.TopPageCacheMilliseconds > 0;

    /// <summary>
    /// The top page's <c>userInfosByRange</c> JSON from the cache, built by <paramref name="build"/> when missing or
    /// stale. Only one request builds a page at a time; the others that arrive meanwhile wait for that build
    /// instead of all asking the store at once when the page expires.
    /// </summary>
    public async Task<byte[]> TopPageAsync(BoardKey board, int size, Func<Task<byte[]>> build)
    {
        var key = (board, size);
        while (true)
        {
            var now = Time.GetTimestamp();
            topPages.TryGetValue(key, out var current);
            if (current is not null && now < current.ExpiresAt)
            {
                return await current.Json.Task.ConfigureAwait(false);
            }

            var lifetime = (long)(Options.TopPageCacheMilliseconds / 1000.0 * Time.TimestampFrequency);
            var mine = new CachedPage(now + lifetime);
            var won = current is null ? topPages.TryAdd(key, mine) : topPages.TryUpdate(key, mine, current);
            if (!won)
            {
                continue; // another request is building it: take that one
            }

            try
            {
                mine.Json.SetResult(await build().ConfigureAwait(false));
            }
            catch (Exception error)
            {
                topPages.TryRemove(new KeyValuePair<(BoardKey Board, int Size), CachedPage>(key, mine));
                mine.Json.SetException(error);
            }

            return await mine.Json.Task.ConfigureAwait(false);
        }
    }

    /// <summary>Drops this instance's cached pages of a board after a change made through it.</summary>
    public void Invalidate(BoardKey board)
    {
        if (topPages.IsEmpty)
        {
            return;
        }

        foreach (var key in topPages.Keys)
        {
            if (key.Board == board)
            {
                topPages.TryRemove(key, out _);
            }
        }
    }

    private static bool Matches(string? key, byte[][] allowed)
    {
        if (!Identifiers.IsValidAppKey(key))
        {
            return false;
        }

        var bytes = Encoding.UTF8.GetBytes(key!);
        var found = false;
        foreach (var candidate in allowed)
        {
            found |= CryptographicOperations.FixedTimeEquals(bytes, candidate);
        }

        return found;
    }

    private sealed class CachedPage(long expiresAt)
    {
        public long ExpiresAt { get; } = expiresAt;

        public TaskCompletionSource<byte[]> Json { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
