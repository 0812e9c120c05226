using System.Collections.Concurrent;
using BrickVolley.Leaderboard.Storage;

namespace BrickVolley.Leaderboard.Boards;

/// <summary>
/// The rendered top pages of the boards, kept for a short time. Only one reader builds a page at a time; the others
/// that arrive meanwhile wait for that build instead of all asking the store at once when the page expires.
/// </summary>
internal sealed class TopPageCache(TimeProvider time, TimeSpan lifetime)
{
    private readonly ConcurrentDictionary<(BoardKey Board, int Size, Type Form), CachedPage> pages = new();

    public async Task<T> GetAsync<T>(BoardKey board, int size, Func<Task<T>> build)
        where T : class
    {
        var key = (board, size, typeof(T));
        while (true)
        {
            var now = time.GetTimestamp();
            pages.TryGetValue(key, out var current);
            if (current is not null && now < current.ExpiresAt)
            {
                return (T)await current.Page.Task.ConfigureAwait(false);
            }

            var mine = new CachedPage(now + (long)(lifetime.TotalSeconds * time.TimestampFrequency));
            var won = current is null ? pages.TryAdd(key, mine) : pages.TryUpdate(key, mine, current);
            if (!won)
            {
                continue; // another reader is building it: take that one
            }

            try
            {
                mine.Page.SetResult(await build().ConfigureAwait(false));
            }
            catch (Exception error)
            {
                pages.TryRemove(new KeyValuePair<(BoardKey Board, int Size, Type Form), CachedPage>(key, mine));
                mine.Page.SetException(error);
            }

            return (T)await mine.Page.Task.ConfigureAwait(false);
        }
    }

    /// <summary>Drops the cached pages of a board after a change made through this instance.</summary>
    public void Invalidate(BoardKey board)
    {
        if (pages.IsEmpty)
        {
            return;
        }

        foreach (var key in pages.Keys)
        {
            if (key.Board == board)
            {
                pages.TryRemove(key, out _);
            }
        }
    }

    private sealed class CachedPage(long expiresAt)
    {
        public long ExpiresAt { get; } = expiresAt;

        public TaskCompletionSource<object> Page { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
