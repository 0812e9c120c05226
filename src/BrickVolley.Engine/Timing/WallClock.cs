namespace BrickVolley.Engine.Timing;

/// <summary>
/// The machine's calendar time, for what must carry a real date or measure real seconds: transaction ids,
/// event and file stamps, a report's running time. Play never reads it: its time is the <see cref="GameClock"/>,
/// which seeded runs and the headless host's manual clock control. The game's code reaches wall time through
/// here alone, so every use of it is easy to find.
/// </summary>
public static class WallClock
{
    // The one door: the only reads of the system clock the banned list (BannedSymbols.txt) lets through.
#pragma warning disable RS0030
    /// <summary>The system clock, as the default of components that stamp times and let tests pass their own.</summary>
    public static TimeProvider Provider => TimeProvider.System;

    /// <summary>Now, in UTC.</summary>
    public static DateTimeOffset UtcNow => TimeProvider.System.GetUtcNow();
#pragma warning restore RS0030
}
