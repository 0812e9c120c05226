namespace BrickVolley.Leaderboard;

/// <summary>
/// The server's one door to the system clock. The composition roots (the standalone program and the embedded
/// server) build the server with <see cref="System"/>, and everything under them reads the time it was given, so
/// tests can run a server on a manual clock; only the stamps of files set aside at start read it here.
/// </summary>
public static class LeaderboardClock
{
    // The only read of the system clock the banned list (BannedSymbols.txt) lets through in the server.
#pragma warning disable RS0030
    /// <summary>The system clock.</summary>
    public static TimeProvider System => TimeProvider.System;
#pragma warning restore RS0030
}
