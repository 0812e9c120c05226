using System.Collections.Concurrent;
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Storage;

namespace BrickVolley.Leaderboard.Web;

/// <summary>
/// When each board cycle last changed, as far as this server knows. A change made through this instance is
/// recorded with its own time. Changes made elsewhere (another instance over the same Redis) are found by
/// comparing the count and the top rows with the last read: a difference takes the time it was seen (within one
/// page lifetime), and the first read after start takes the newest "reached" time among the top rows. A change
/// elsewhere below the top that leaves the count alone is not seen here; the pages' ETags still follow it.
/// </summary>
internal sealed class BoardChanges
{
    private readonly ConcurrentDictionary<BoardKey, (int? Fingerprint, DateTimeOffset At)> seen = new();

    /// <summary>A change made through this instance; the next read takes its fingerprint and keeps this time.</summary>
    public void Record(BoardKey board, DateTimeOffset at) => seen[board] = (null, at);

    public DateTimeOffset? Observe(BoardKey board, long count, IReadOnlyList<BoardEntry> top, DateTimeOffset now)
    {
        var hash = new HashCode();
        hash.Add(count);
        DateTimeOffset? newest = null;
        foreach (var entry in top)
        {
            hash.Add(entry.UserId);
            hash.Add(entry.Value);
            hash.Add(entry.Extra);
            if (newest is null || entry.ReachedAt > newest)
            {
                newest = entry.ReachedAt;
            }
        }

        var fingerprint = hash.ToHashCode();
        var result = seen.AddOrUpdate(
            board,
            _ => (fingerprint, newest ?? now),
            (_, last) => last.Fingerprint is null ? (fingerprint, last.At) : last.Fingerprint == fingerprint ? last : (fingerprint, now));
        return count == 0 ? null : result.At;
    }
}
