using System.Globalization;
using BrickVolley.Leaderboard.Boards;

namespace BrickVolley.Leaderboard.Web;

/// <summary>
/// One row of a board as a page shows it. <see cref="Nickname"/> is the player's own text. <see cref="Verified"/> when
/// the server re-played the game behind the value; <see cref="RecordPath"/> is where that game's record is served
/// (verified rows in the top 100, whose records the server keeps), else null.
/// </summary>
public sealed record BoardRow(
    long Place, int Value, string Country, string FlagPath, bool HasFlag, string Nickname, DateTimeOffset ReachedAt, string PlayerPath,
    bool Verified = false, string? RecordPath = null)
{
    /// <summary>The medal of places 1 to 3 with a value, as the game's ranking panel draws them; null otherwise.</summary>
    public int? Medal => Value > 0 && Place is >= 1 and <= 3 ? (int)Place : null;

    public string FlagAlt => HasFlag ? Country.Trim().ToUpperInvariant() : "no flag";
}

/// <summary>A slice of one cycle of one board: its count, its last change and the rows from place <see cref="From"/>.</summary>
public sealed record BoardSection(
    Board Board, CycleChoice Cycle, DateTimeOffset? CycleStart, long Count, DateTimeOffset? LastChange, long From, IReadOnlyList<BoardRow> Rows)
{
    public const int PageSize = 100;

    public string Name => BoardNames.NameOf(Board.Factor);

    public string ValueName => BoardNames.ValueNameOf(Board.Factor);

    public bool Resets => Board.Schedule.Cycle != ResetCycle.None;

    public string CurrentCycleName => BoardNames.CurrentCycleOf(Board.Schedule.Cycle);

    public string PreviousCycleName => BoardNames.PreviousCycleOf(Board.Schedule.Cycle);

    public string BoardPath => "/boards/" + Board.Factor.ToString(CultureInfo.InvariantCulture);

    public string PathFrom(long from) =>
        BoardPath + "?from=" + from.ToString(CultureInfo.InvariantCulture) + (Cycle == CycleChoice.Previous ? "&cycle=previous" : "");

    public string CurrentCyclePath => BoardPath;

    public string PreviousCyclePath => BoardPath + "?cycle=previous";

    public bool HasPrevious => From > 1;

    public long PreviousFrom => Math.Max(1, From - PageSize);

    public bool HasNext => From + PageSize <= Count;

    public long NextFrom => From + PageSize;

    /// <summary>The first place of the last page.</summary>
    public long LastFrom => Count <= 0 ? 1 : ((Count - 1) / PageSize * PageSize) + 1;

    public static long PageStartOf(long place) => ((place - 1) / PageSize * PageSize) + 1;
}

public sealed record HomeModel(string Site, IReadOnlyList<BoardSection> Sections);

public sealed record BoardPageModel(string Site, BoardSection Section, long? Found);

/// <summary>
/// A player's entry on one cycle of one board; <see cref="Place"/> is 0 when the player is not on it.
/// <see cref="Verified"/> and <see cref="RecordPath"/> as on a <see cref="BoardRow"/>.
/// </summary>
public sealed record PlayerPlace(
    Board Board, CycleChoice Cycle, long Place, int Value, DateTimeOffset? ReachedAt, long Count, bool Verified = false, string? RecordPath = null)
{
    public string Name => BoardNames.NameOf(Board.Factor) + (Cycle == CycleChoice.Previous ? ", " + BoardNames.PreviousCycleOf(Board.Schedule.Cycle).ToLowerInvariant() : "");

    public string ValueName => BoardNames.ValueNameOf(Board.Factor);

    public int? Medal => Value > 0 && Place is >= 1 and <= 3 ? (int)Place : null;

    public string PlacePath => "/boards/" + Board.Factor.ToString(CultureInfo.InvariantCulture) + "?place=" + Place.ToString(CultureInfo.InvariantCulture)
        + (Cycle == CycleChoice.Previous ? "&cycle=previous" : "") + "#place-" + Place.ToString(CultureInfo.InvariantCulture);
}

public sealed record PlayerModel(string Site, string Nickname, string FlagPath, string FlagAlt, IReadOnlyList<PlayerPlace> Places);

public sealed record MessageModel(string Site, string Heading, string Text);

/// <summary>How the pages name the boards, their values and their cycles.</summary>
public static class BoardNames
{
    public static string NameOf(int factor) => factor switch
    {
        1 => "Best score",
        2 => "Longest game",
        _ => "Board " + factor.ToString(CultureInfo.InvariantCulture),
    };

    public static string ValueNameOf(int factor) => factor switch
    {
        1 => "Score",
        2 => "Turns",
        _ => "Value",
    };

    /// <summary>The running cycle of a board that resets, as a link names it.</summary>
    public static string CurrentCycleOf(ResetCycle cycle) => cycle switch
    {
        ResetCycle.Daily => "Today's board",
        ResetCycle.Weekly => "This week's board",
        ResetCycle.Monthly => "This month's board",
        _ => "This board",
    };

    public static string PreviousCycleOf(ResetCycle cycle) => cycle switch
    {
        ResetCycle.Daily => "Yesterday's board",
        ResetCycle.Weekly => "Last week's board",
        ResetCycle.Monthly => "Last month's board",
        _ => "The previous board",
    };
}

/// <summary>How numbers and times read on the pages: digits grouped by thousands, dates and times in UTC.</summary>
public static class PageFormat
{
    public static string Count(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    public static string Day(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static string Moment(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);

    public static string Iso(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    public static string Ordinal(int place) => place switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => place.ToString(CultureInfo.InvariantCulture) + "th",
    };
}
