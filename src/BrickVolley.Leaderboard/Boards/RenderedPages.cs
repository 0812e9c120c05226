using System.Collections.Concurrent;
using BrickVolley.Leaderboard.Storage;

namespace BrickVolley.Leaderboard.Boards;

/// <summary>
/// Rendered pages of the boards, each kept with the versions of the places it shows (<see cref="PageBands"/>) and
/// answered again for as long as those versions stay, so a page is never older than the versions its reader saw.
/// Only one reader renders a page at a given version; the others that arrive meanwhile wait for that render.
/// Bounded: past <c>capacity</c> pages, the one used longest ago goes.
/// </summary>
internal sealed class RenderedPages(int capacity)
{
    private readonly ConcurrentDictionary<PageKey, KeptPage> pages = new();
    private readonly Lock trimming = new();
    private int count;

    // Moves with every page rendered. A new page is marked 2 × renders, a page answered again 2 × renders + 1 (used
    // after the latest render), so the page marked lowest is the one used longest ago as far as renders tell
    // apart, without every answer writing one shared counter.
    private long renders;

    /// <summary>How many pages are kept now.</summary>
    public int Count => Volatile.Read(ref count);

    public async Task<T> GetAsync<T>(PageKey key, PageVersions versions, Func<Task<T>> render)
        where T : class
    {
        while (true)
        {
            var now = (2 * Volatile.Read(ref renders)) + 1;
            pages.TryGetValue(key, out var current);
            if (current is not null && current.Versions == versions)
            {
                current.Touch(now);
                return (T)await current.Page.Task.ConfigureAwait(false);
            }

            // A page at other versions is replaced by this reader's: its versions are the newest it knows of.
            var mine = new KeptPage(versions, 2 * Interlocked.Increment(ref renders));
            var won = current is null ? pages.TryAdd(key, mine) : pages.TryUpdate(key, mine, current);
            if (!won)
            {
                continue; // another reader got there first: take that one if its versions fit
            }

            if (current is null && Interlocked.Increment(ref count) > capacity)
            {
                DropOldest();
            }

            try
            {
                mine.Page.SetResult(await render().ConfigureAwait(false));
            }
            catch (Exception error)
            {
                if (pages.TryRemove(new KeyValuePair<PageKey, KeptPage>(key, mine)))
                {
                    Interlocked.Decrement(ref count);
                }

                mine.Page.SetException(error);
            }

            return (T)await mine.Page.Task.ConfigureAwait(false);
        }
    }

    // A walk over at most a few hundred pages, made only when a new page arrives at a full cache.
    private void DropOldest()
    {
        if (!trimming.TryEnter())
        {
            return; // the reader trimming now makes room; the cache may pass its size by a page meanwhile
        }

        try
        {
            while (Volatile.Read(ref count) > capacity)
            {
                KeyValuePair<PageKey, KeptPage>? oldest = null;
                foreach (var pair in pages)
                {
                    if (oldest is null || pair.Value.LastUsed < oldest.Value.Value.LastUsed)
                    {
                        oldest = pair;
                    }
                }

                if (oldest is null)
                {
                    return;
                }

                if (pages.TryRemove(oldest.Value))
                {
                    Interlocked.Decrement(ref count);
                }
            }
        }
        finally
        {
            trimming.Exit();
        }
    }

    private sealed class KeptPage(PageVersions versions, long now)
    {
        private long lastUsed = now;

        public PageVersions Versions { get; } = versions;

        public long LastUsed => Volatile.Read(ref lastUsed);

        public TaskCompletionSource<object> Page { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        // Written only when a render happened since, so readers of a hot page do not all write its line.
        public void Touch(long now)
        {
            if (Volatile.Read(ref lastUsed) != now)
            {
                Volatile.Write(ref lastUsed, now);
            }
        }
    }
}

/// <summary>
/// A page of one board cycle: its first place, its size, whether it is read as the past cycle (which shows no
/// previous places) and the form it is rendered in.
/// </summary>
internal readonly record struct PageKey(BoardKey Board, long Start, int Size, bool Past, Type Form);

/// <summary>The versions a page is rendered at: of its band of places, and of the previous cycle whose places it shows (0 when none).</summary>
internal readonly record struct PageVersions(long Page, long Previous);
