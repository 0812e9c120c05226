using BrickVolley.Game.Play.Record;

namespace BrickVolley.Leaderboard.Verification;

/// <summary>How verified games are handled ("Leaderboard:Verification"); which boards take them is each board's own setting.</summary>
public sealed class VerificationOptions
{
    /// <summary>
    /// The secret (base64, at least 32 bytes) game tickets are signed with. Unset with SQLite: one is made and kept
    /// beside the database, readable by its owner only. Required with Redis when a board takes verified games, so
    /// every instance accepts the tickets of the others. Never logged.
    /// </summary>
    public string? TicketSecret { get; set; }

    /// <summary>How long a game ticket may be used after it is issued, in minutes.</summary>
    public int TicketLifetimeMinutes { get; set; } = 24 * 60;

    /// <summary>How long a verified-game request waits for its check before it is answered "pending".</summary>
    public int WaitMilliseconds { get; set; } = 2000;

    /// <summary>Threads that replay records; 0: one fewer than the machine's cores (at least one).</summary>
    public int Workers { get; set; }

    /// <summary>Records that may wait for a worker at once; more are answered "rate limited".</summary>
    public int QueueCapacity { get; set; } = 4096;

    /// <summary>Most ticks one replay may take: a record that claims more is refused unplayed.</summary>
    public int MaxReplayTicks { get; set; } = GameRecordFormat.MaxTicks;

    /// <summary>Most time one replay may take, in milliseconds, however few ticks it claims.</summary>
    public int MaxReplayMilliseconds { get; set; } = 10_000;

    /// <summary>The Redis Stream line's own settings, used with the redis store ("Leaderboard:Verification:Stream").</summary>
    public Redis.VerificationStreamOptions Stream { get; set; } = new();

    /// <summary>The worker threads to start: the setting, or one fewer than the cores.</summary>
    public int EffectiveWorkers => Workers > 0 ? Workers : Math.Max(1, Environment.ProcessorCount - 1);
}
