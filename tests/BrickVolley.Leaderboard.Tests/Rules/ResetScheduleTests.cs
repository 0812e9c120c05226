/*
 * Checks how ResetSchedule turns a reset cycle, a time of day and a weekday into the start of the
 * current and previous cycle. Each test parses the settings first, then asks the resulting
 * schedule about a fixed instant, so no result hangs on the day the tests run. Starts are compared
 * as Unix seconds, and settings outside the known forms must fail in Parse, before a schedule
 * exists.
 */
using BrickVolley.Leaderboard.Boards;

namespace BrickVolley.Leaderboard.Tests.Rules;

public sealed class ResetScheduleTests
{
    /// <summary>
    /// The reset instant itself belongs to the new cycle: daily at 12:30 gives today's start at
    /// exactly 12:30:00, but yesterday's at 10:00. The weekday matters to weekly cycles: Friday 25
    /// December at 05:59:59 is a second short of 06:00, so the current start is still the 18th.
    /// </summary>
    [Theory]
    // cycle, reset at, weekday, now, expected current start, expected previous start
    [InlineData("daily", "00:00", DayOfWeek.Monday, "2026-12-25T10:00:00Z", "2026-12-25T00:00:00Z", "2026-12-24T00:00:00Z")]
    [InlineData("daily", "12:30", DayOfWeek.Monday, "2026-12-25T10:00:00Z", "2026-12-24T12:30:00Z", "2026-12-23T12:30:00Z")]
    [InlineData("daily", "12:30", DayOfWeek.Monday, "2026-12-25T12:30:00Z", "2026-12-25T12:30:00Z", "2026-12-24T12:30:00Z")]
    [InlineData("weekly", "00:00", DayOfWeek.Monday, "2026-12-25T10:00:00Z", "2026-12-21T00:00:00Z", "2026-12-14T00:00:00Z")]
    [InlineData("weekly", "06:00", DayOfWeek.Friday, "2026-12-25T05:59:59Z", "2026-12-18T06:00:00Z", "2026-12-11T06:00:00Z")]
    [InlineData("monthly", "00:00", DayOfWeek.Monday, "2026-03-01T00:00:00Z", "2026-03-01T00:00:00Z", "2026-02-01T00:00:00Z")]
    [InlineData("monthly", "03:00", DayOfWeek.Monday, "2027-01-01T02:00:00Z", "2026-12-01T03:00:00Z", "2026-11-01T03:00:00Z")]
    public void A_cycle_starts_at_its_reset_time_and_the_previous_one_just_before(
        string cycle, string resetAt, DayOfWeek day, string now, string current, string previous)
    {
        var schedule = ResetSchedule.Parse(cycle, resetAt, day);
        var at = DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(DateTimeOffset.Parse(current, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds(), schedule.CurrentCycle(at));
        Assert.Equal(DateTimeOffset.Parse(previous, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds(), schedule.PreviousCycle(at));
    }

    [Fact]
    public void A_board_that_never_resets_has_one_cycle_and_no_previous_one()
    {
        // With "none" the instant plays no part, so the epoch and the present serve equally well
        // as inputs.
        var schedule = ResetSchedule.Parse("none", "00:00", DayOfWeek.Monday);
        Assert.Equal(ResetSchedule.Forever, schedule.CurrentCycle(DateTimeOffset.UnixEpoch));
        Assert.Equal(ResetSchedule.NoCycle, schedule.PreviousCycle(LeaderboardClock.System.GetUtcNow()));
    }

    [Theory]
    [InlineData("hourly", "00:00")]
    [InlineData("daily", "24:00")]
    [InlineData("daily", "noon")]
    public void Refuses_settings_it_cannot_follow(string cycle, string resetAt) =>
        Assert.Throws<FormatException>(() => ResetSchedule.Parse(cycle, resetAt, DayOfWeek.Monday));
}
