/*
 * Gathers the data behind the section and player pages. SectionAsync reads a count and one range
 * of a board cycle and maps the entries to rows; PlayerAsync looks a user up on each board and
 * cycle. Both take the time once and pass it to their reads, so a reset in the middle cannot mix
 * two cycles. BoardChanges supplies the last-change time of a section.
 */
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Storage;
using BrickVolley.Leaderboard.Verification.Archive;

namespace BrickVolley.Leaderboard.Web;

/// <summary>Reads what each page shows and turns store entries into rows.</summary>
internal sealed class PageData(Lazy<IBoardPageData> source, WebAssets assets, BoardChanges changes)
{
    /// <summary>
    /// The first access builds the real source, so nothing here may touch it while routes are still
    /// being mapped.
    /// </summary>
    public IBoardPageData Source => source.Value;

    public Board? BoardOf(long factor) => Source.Boards.FirstOrDefault(board => board.Factor == factor);

    public async Task<BoardSection> SectionAsync(Board board, CycleChoice cycle, long from, CancellationToken cancellationToken)
    {
        var now = Source.Time.GetUtcNow();
        var key = new BoardKey(board.Factor, Source.CycleOf(board, cycle, now));
        var count = await Source.CountAsync(board, cycle, now, cancellationToken).ConfigureAwait(false);
        var entries = await Source.RangeAsync(board, cycle, from, BoardSection.PageSize, now, cancellationToken).ConfigureAwait(false);
        DateTimeOffset? lastChange = null;
        // The observed fingerprint covers the count and the top rows. Rows from a later page would
        // give another fingerprint and look like a change, so only a read from place 1 is
        // observed.
        if (from == 1)
        {
            lastChange = changes.Observe(key, count, entries, now);
        }

        var rows = new List<BoardRow>(entries.Count);
        foreach (var entry in entries)
        {
            rows.Add(RowOf(entry, board, cycle));
        }

        return new BoardSection(board, cycle, CycleStartOf(board, key), count, lastChange, from, rows);
    }

    public async Task<PlayerModel?> PlayerAsync(string site, string userId, CancellationToken cancellationToken)
    {
        var now = Source.Time.GetUtcNow();
        var places = new List<PlayerPlace>();
        BoardEntry? named = null;
        foreach (var board in Source.Boards)
        {
            // A board that never resets has one cycle to list; the others give two places, current
            // first.
            CycleChoice[] cycles = board.Schedule.Cycle == ResetCycle.None ? [CycleChoice.Current] : [CycleChoice.Current, CycleChoice.Previous];
            foreach (var cycle in cycles)
            {
                var entry = await Source.EntryAsync(board, cycle, userId, now, cancellationToken).ConfigureAwait(false);
                var count = await Source.CountAsync(board, cycle, now, cancellationToken).ConfigureAwait(false);
                // The most recently reached entry, over all boards and cycles, decides the
                // nickname and flag, as each entry carries its own Extra text.
                if (entry is not null && (named is null || entry.ReachedAt > named.ReachedAt))
                {
                    named = entry;
                }

                // Boards without the player are still listed, with rank and value 0 and no time,
                // beside the board's count.
                places.Add(entry is null
                    ? new PlayerPlace(board, cycle, 0, 0, null, count)
                    : new PlayerPlace(board, cycle, entry.Rank, entry.Value, entry.ReachedAt, count, entry.Verified, RecordPathOf(entry, board, cycle)));
            }
        }

        // Places were added even without entries, so the missing entry, not an empty list, is what
        // marks an unknown player.
        if (named is null)
        {
            return null;
        }

        var text = PlayerText.Parse(named.Extra);
        // The country text is shown only when a flag exists for it; otherwise the label is "no
        // flag".
        var hasFlag = assets.HasFlag(text.Country);
        return new PlayerModel(site, text.Nickname, assets.FlagPath(text.Country), hasFlag ? text.Country.Trim().ToUpperInvariant() : "no flag", places);
    }

    private BoardRow RowOf(BoardEntry entry, Board board, CycleChoice cycle)
    {
        var text = PlayerText.Parse(entry.Extra);
        var publicId = Source.PublicIdOf(entry.UserId);
        return new BoardRow(
            entry.Rank, entry.Value, text.Country, assets.FlagPath(text.Country), assets.HasFlag(text.Country), text.Nickname,
            entry.ReachedAt, "/players/" + publicId, entry.Verified, RecordPathOf(entry, board, cycle));
    }

    // Records are kept for the verified entries in the top 100; others have the mark alone.
    private string? RecordPathOf(BoardEntry entry, Board board, CycleChoice cycle) =>
        entry.Verified && entry.Rank <= TopRecordArchive.KeptPlaces ? RecordPages.PathOf(board.Factor, Source.PublicIdOf(entry.UserId), cycle) : null;

    /// <summary>
    /// Null when there is no start to show; otherwise the key's cycle is that start in Unix
    /// seconds.
    /// </summary>
    private static DateTimeOffset? CycleStartOf(Board board, BoardKey key) =>
        board.Schedule.Cycle == ResetCycle.None || key.Cycle == ResetSchedule.NoCycle ? null : DateTimeOffset.FromUnixTimeSeconds(key.Cycle);
}
