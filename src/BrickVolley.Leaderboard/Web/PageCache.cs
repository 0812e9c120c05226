using System.Collections.Concurrent;

namespace BrickVolley.Leaderboard.Web;

/// <summary>
/// The rendered top pages, kept for a short time. One request renders a missing or stale page; the others that
/// arrive meanwhile wait for it rather than all reading the store at once.
/// </summary>
internal sealed class PageCache(TimeProvider time, int lifetimeMilliseconds)
{
    private readonly ConcurrentDictionary<string, Entry> pages = new(StringComparer.Ordinal);

    public async Task<RenderedPage> GetAsync(string key, Func<Task<RenderedPage>> render)
    {
        if (lifetimeMilliseconds <= 0)
        {
            return await render().ConfigureAwait(false);
        }

        while (true)
        {
            var now = time.GetTimestamp();
            pages.TryGetValue(key, out var current);
            if (current is not null && now < current.ExpiresAt)
            {
                return await current.Page.Task.ConfigureAwait(false);
            }

            var mine = new Entry(now + (long)(lifetimeMilliseconds / 1000.0 * time.TimestampFrequency));
            var won = current is null ? pages.TryAdd(key, mine) : pages.TryUpdate(key, mine, current);
            if (!won)
            {
                continue;
            }

            try
            {
                mine.Page.SetResult(await render().ConfigureAwait(false));
            }
            catch (Exception error)
            {
                pages.TryRemove(new KeyValuePair<string, Entry>(key, mine));
                mine.Page.SetException(error);
            }

            return await mine.Page.Task.ConfigureAwait(false);
        }
    }

    /// <summary>Drops the pages that show a board's running cycle, after a change made through this instance.</summary>
    public void Invalidate(long factor)
    {
        foreach (var key in pages.Keys)
        {
            if (key == HomeKey || key == BoardKey(factor, CycleChoice.Current))
            {
                pages.TryRemove(key, out _);
            }
        }
    }

    public const string HomeKey = "home";

    public static string BoardKey(long factor, CycleChoice cycle) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"board:{factor}:{cycle}");

    private sealed class Entry(long expiresAt)
    {
        public long ExpiresAt { get; } = expiresAt;

        public TaskCompletionSource<RenderedPage> Page { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
