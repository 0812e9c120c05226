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

    /// <summary>A cached top page, when the cache is on and the page is fresh.</summary>
    public IReadOnlyList<RankedEntry>? CachedTopPage(BoardKey board, int size)
    {
        if (Options.TopPageCacheMilliseconds <= 0 || !topPages.TryGetValue((board, size), out var page))
        {
            return null;
        }

        return Time.GetTimestamp() < page.ExpiresAt ? page.Entries : null;
    }

    public void CacheTopPage(BoardKey board, int size, IReadOnlyList<RankedEntry> entries)
    {
        if (Options.TopPageCacheMilliseconds <= 0)
        {
            return;
        }

        var lifetime = (long)(Options.TopPageCacheMilliseconds / 1000.0 * Time.TimestampFrequency);
        topPages[(board, size)] = new CachedPage(Time.GetTimestamp() + lifetime, entries);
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

    private sealed record CachedPage(long ExpiresAt, IReadOnlyList<RankedEntry> Entries);
}
