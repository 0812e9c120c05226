namespace BrickVolley.Leaderboard.Storage.Sqlite;

/// <summary>One user's entry as the board shows it, with the sequence number that orders equal values.</summary>
internal sealed record StoredEntry(string UserId, int Value, long Sequence, string Extra, long ReachedAtMs, bool Verified = false)
{
    public RankedEntry Ranked(long rank) =>
        new(UserId, Value, Extra, DateTimeOffset.FromUnixTimeMilliseconds(ReachedAtMs), rank, Verified);
}

/// <summary>
/// Everything the reads of one board cycle need, in memory: the order with each entry at its place, and the
/// entries by user. A rank is O(log n) and a page is one walk from its first place, with no database access;
/// the database is what this is rebuilt from at start. It counts the changes of each band of places
/// (<see cref="PageBands"/>), the page versions. Not thread-safe: the store changes it under its write lock,
/// only after the change has been committed.
/// </summary>
internal sealed class BoardOrder
{
    private readonly OrderStatisticTree<StoredEntry> order;
    private readonly Dictionary<string, StoredEntry> byUser;
    private readonly long[] versions = new long[PageBands.Count];

    public BoardOrder()
        : this([])
    {
    }

    private BoardOrder(List<StoredEntry> ordered)
    {
        order = OrderStatisticTree<StoredEntry>.FromOrdered(ordered.Select(entry => (entry.Value, entry.Sequence, entry)));
        byUser = new Dictionary<string, StoredEntry>(ordered.Count, StringComparer.Ordinal);
        foreach (var entry in ordered)
        {
            byUser.Add(entry.UserId, entry);
        }
    }

    public int Count => order.Count;

    /// <summary>Builds the order from entries in any order (the start reads them in the file's order).</summary>
    public static BoardOrder FromEntries(List<StoredEntry> entries)
    {
        entries.Sort(static (a, b) =>
            a.Value != b.Value ? b.Value.CompareTo(a.Value) : a.Sequence.CompareTo(b.Sequence));
        return new BoardOrder(entries);
    }

    /// <summary>The version of a band of places: how many changes have touched it.</summary>
    public long Version(int band) => versions[band];

    /// <summary>Stores the user's entry, replacing the one the user had.</summary>
    public void Put(StoredEntry entry)
    {
        var firstMoved = long.MaxValue;
        if (byUser.Remove(entry.UserId, out var old))
        {
            firstMoved = PlaceOf(old);
            order.Remove(old.Value, old.Sequence);
        }

        order.Add(entry.Value, entry.Sequence, entry);
        byUser[entry.UserId] = entry;
        Touch(Math.Min(firstMoved, PlaceOf(entry)));
    }

    public void Remove(string userId)
    {
        if (byUser.Remove(userId, out var old))
        {
            var place = PlaceOf(old);
            order.Remove(old.Value, old.Sequence);
            Touch(place);
        }
    }

    private long PlaceOf(StoredEntry entry) => order.CountBefore(entry.Value, entry.Sequence) + 1L;

    // Every place from the first one moved to the end has changed: so has every band that reaches that far.
    private void Touch(long firstMoved)
    {
        var places = PageBands.LastPlaces;
        for (var band = 0; band < versions.Length; band++)
        {
            if (band == PageBands.Whole || firstMoved <= places[band])
            {
                versions[band]++;
            }
        }
    }

    public RankedEntry? Find(string userId) =>
        byUser.TryGetValue(userId, out var entry) ? entry.Ranked(PlaceOf(entry)) : null;

    /// <summary>The entries from the 1-based place <paramref name="start"/> on, at most <paramref name="size"/>.</summary>
    public List<RankedEntry> Range(long start, int size)
    {
        if (start > order.Count)
        {
            return [];
        }

        var wanted = (int)Math.Min(size, order.Count - start + 1);
        var stored = new List<StoredEntry>(wanted);
        order.CopyItems((int)(start - 1), wanted, stored);
        var entries = new List<RankedEntry>(stored.Count);
        var rank = start;
        foreach (var entry in stored)
        {
            entries.Add(entry.Ranked(rank++));
        }

        return entries;
    }

    /// <summary>Every entry, in board order (to write the boards again into a new file).</summary>
    public List<StoredEntry> All()
    {
        var all = new List<StoredEntry>(order.Count);
        order.CopyItems(0, order.Count, all);
        return all;
    }
}
