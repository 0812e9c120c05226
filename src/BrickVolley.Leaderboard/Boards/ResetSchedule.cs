using System.Globalization;

namespace BrickVolley.Leaderboard.Boards;

public enum ResetCycle
{
    None,
    Daily,
    Weekly,
    Monthly,
}

/// <summary>
/// When a board starts afresh. A cycle is named by its start in Unix seconds (UTC); a board that never
/// resets lives in cycle 0 and has no previous cycle.
/// </summary>
public sealed class ResetSchedule
{
    /// <summary>The cycle of a board that never resets.</summary>
    public const long Forever = 0;

    /// <summary>Stands for "no previous cycle": no store ever holds entries in it.</summary>
    public const long NoCycle = -1;

    public static readonly ResetSchedule Never = new(ResetCycle.None, TimeSpan.Zero, DayOfWeek.Monday);

    public ResetSchedule(ResetCycle cycle, TimeSpan resetAt, DayOfWeek resetDay)
    {
        if (resetAt < TimeSpan.Zero || resetAt >= TimeSpan.FromDays(1))
        {
            throw new ArgumentOutOfRangeException(nameof(resetAt), resetAt, "the reset time is a time of day");
        }

        Cycle = cycle;
        ResetAt = resetAt;
        ResetDay = resetDay;
    }

    public ResetCycle Cycle { get; }

    public TimeSpan ResetAt { get; }

    public DayOfWeek ResetDay { get; }

    public static ResetSchedule Parse(string cycle, string resetAt, DayOfWeek resetDay)
    {
        var kind = cycle.Trim().ToUpperInvariant() switch
        {
            "" or "NONE" => ResetCycle.None,
            "DAILY" => ResetCycle.Daily,
            "WEEKLY" => ResetCycle.Weekly,
            "MONTHLY" => ResetCycle.Monthly,
            _ => throw new FormatException($"reset \"{cycle}\" is not none, daily, weekly or monthly"),
        };
        if (!TimeSpan.TryParseExact(resetAt.Trim(), @"hh\:mm", CultureInfo.InvariantCulture, out var at))
        {
            throw new FormatException($"reset time \"{resetAt}\" is not HH:mm");
        }

        return kind == ResetCycle.None ? Never : new ResetSchedule(kind, at, resetDay);
    }

    /// <summary>The cycle that is running at <paramref name="now"/>.</summary>
    public long CurrentCycle(DateTimeOffset now) =>
        Cycle == ResetCycle.None ? Forever : StartOfCycleAt(now.UtcDateTime).ToUnixTimeSeconds();

    /// <summary>The cycle before the running one, or <see cref="NoCycle"/> for a board that never resets.</summary>
    public long PreviousCycle(DateTimeOffset now)
    {
        if (Cycle == ResetCycle.None)
        {
            return NoCycle;
        }

        var start = StartOfCycleAt(now.UtcDateTime);
        return StartOfCycleAt(start.UtcDateTime.AddTicks(-1)).ToUnixTimeSeconds();
    }

    private DateTimeOffset StartOfCycleAt(DateTime utc)
    {
        var day = utc.Date;
        DateTime start;
        switch (Cycle)
        {
            case ResetCycle.Daily:
                start = day + ResetAt;
                if (utc < start)
                {
                    start = start.AddDays(-1);
                }

                break;
            case ResetCycle.Weekly:
                var back = ((int)day.DayOfWeek - (int)ResetDay + 7) % 7;
                start = day.AddDays(-back) + ResetAt;
                if (utc < start)
                {
                    start = start.AddDays(-7);
                }

                break;
            default:
                start = new DateTime(day.Year, day.Month, 1, 0, 0, 0, DateTimeKind.Utc) + ResetAt;
                if (utc < start)
                {
                    start = start.AddMonths(-1);
                }

                break;
        }

        return new DateTimeOffset(DateTime.SpecifyKind(start, DateTimeKind.Utc));
    }
}
