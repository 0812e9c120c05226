namespace BrickVolley.Leaderboard.Tests.Support;

/// <summary>A clock the test moves by hand (reset cycles, dates); timestamps still follow the real clock.</summary>
internal sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset now = start;

    public override DateTimeOffset GetUtcNow() => now;

    public void Set(DateTimeOffset value) => now = value;
}
