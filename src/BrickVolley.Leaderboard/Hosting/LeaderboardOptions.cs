using BrickVolley.Leaderboard.Boards;
using Microsoft.Extensions.Configuration;

namespace BrickVolley.Leaderboard.Hosting;

/// <summary>
/// The service's settings, bound from the "Leaderboard" configuration section (appsettings.json, environment
/// variables such as Leaderboard__Store, or the command line as --Leaderboard:Store=redis).
/// </summary>
public sealed class LeaderboardOptions
{
    public const string SectionName = "Leaderboard";

    /// <summary>"sqlite" (one file, the default) or "redis" (sorted sets; several instances may share one).</summary>
    public string Store { get; set; } = "sqlite";

    /// <summary>
    /// The SQLite database file; its folder also keeps the generated key file. By default it lives in the user's
    /// data folder (~/.local/share/BrickVolley.LeaderboardServer on Linux, apart from the game's own), never in
    /// the folder the server runs from, where a clean of a source tree would delete it. A relative path is taken
    /// from the working folder.
    /// </summary>
    public string SqlitePath { get; set; } = DefaultSqlitePath();

    /// <summary>
    /// Whether every SQLite commit waits for the disk (synchronous=FULL). Off, a killed process still loses
    /// nothing that was answered (the write-ahead log is in the operating system's cache), but a power cut may.
    /// </summary>
    public bool SqliteFullSync { get; set; } = true;

    /// <summary>A StackExchange.Redis connection string, e.g. "127.0.0.1:6379,abortConnect=false".</summary>
    public string? Redis { get; set; }

    /// <summary>The prefix of every Redis key, so several services can share one Redis.</summary>
    public string RedisKeyPrefix { get; set; } = "bv";

    /// <summary>The app keys requests may carry in their address. Empty with SQLite: one is generated.</summary>
    public List<string> AppKeys { get; set; } = [];

    /// <summary>The launching service's own application keys. Empty with SQLite: one is generated.</summary>
    public List<string> LaunchingAppKeys { get; set; } = [];

    /// <summary>The key of the admin operations (remove a user from a board); unset turns them off.</summary>
    public string? AdminKey { get; set; }

    // --- Public ids ---

    /// <summary>
    /// The secret (base64, at least 32 bytes) that seals user ids into the public ids answers show for other
    /// players. Unset with SQLite: one is generated and kept in the key file. Required with Redis, so that the
    /// instances sharing it show the same ids.
    /// </summary>
    public string? PublicIdKey { get; set; }

    // --- end public ids ---

    /// <summary>The boards; empty means boards 1 (best score) and 2 (turns) with the default rules.</summary>
    public List<BoardOptions> Boards { get; set; } = [];

    /// <summary>The largest <c>size</c> of a range read.</summary>
    public int MaxPageSize { get; set; } = 500;

    /// <summary>The most users one multi-user read may ask for, over all its boards.</summary>
    public int MaxUsersPerRequest { get; set; } = 100;

    /// <summary>The largest request body read, in bytes; longer ones are refused with a result code.</summary>
    public int MaxBodyBytes { get; set; } = 4096;

    /// <summary>How long the top page of a board (start 1) may be served from memory; 0 turns the cache off.</summary>
    public int TopPageCacheMilliseconds { get; set; }

    /// <summary>
    /// How many rendered pages are kept and answered again while the board's places they show are unchanged (never
    /// stale, over any number of instances); 0 renders every page afresh.
    /// </summary>
    public int PageCacheSize { get; set; } = BoardOperations.DefaultRenderedPages;

    public RateLimitOptions RateLimit { get; set; } = new();

    // Scale-out: replicas confirming writes, and the proxies whose forwarded client address is believed.
    // Leaderboard:Redis stays the connection string; the two Redis settings sit beneath it in the configuration.

    /// <summary>
    /// How many Redis replicas must hold a change before it is answered (WAIT after every change); 0 answers
    /// once the master has it, and a failover may then lose the latest answered changes.
    /// </summary>
    [ConfigurationKeyName("Redis:WaitReplicas")]
    public int RedisWaitReplicas { get; set; }

    /// <summary>How long a change waits for its replicas before it fails with a server error.</summary>
    [ConfigurationKeyName("Redis:WaitTimeoutMilliseconds")]
    public int RedisWaitTimeoutMilliseconds { get; set; } = 1000;

    /// <summary>
    /// The proxies (addresses, or networks as "10.0.0.0/8") whose X-Forwarded-For names the client for the rate
    /// limit and the logs. Empty: the header is ignored, whoever sends it.
    /// </summary>
    public List<string> KnownProxies { get; set; } = [];

    // --- Connections ---

    /// <summary>How many connections the server keeps open, and for how long idle ones stay.</summary>
    public ConnectionOptions Connections { get; set; } = new();

    // --- end connections ---

    /// <summary>What the launching service answers (the remote configuration of the game client).</summary>
    public LaunchingClientOptions Launching { get; set; } = new();

    /// <summary>What the geo-location service answers: there is no lookup database, so a configured default.</summary>
    public GeoOptions Geo { get; set; } = new();

    /// <summary>Verified games: tickets, the replay workers and their budget ("Leaderboard:Verification").</summary>
    public Verification.VerificationOptions Verification { get; set; } = new();

    /// <summary>Whether any board takes verified games, so the server issues game tickets.</summary>
    public bool IssuesTickets() => EffectiveBoards().Any(board => board.Verification != Leaderboard.Verification.VerificationMode.Off);

    /// <summary>The public pages of the boards ("Leaderboard:Web").</summary>
    public Web.WebPageOptions Web { get; set; } = new();

    /// <summary>The database in the user's data folder; empty when the system names none (then it must be set).</summary>
    public static string DefaultSqlitePath()
    {
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(data) ? "" : Path.Combine(data, "BrickVolley.LeaderboardServer", "leaderboard.db");
    }

    /// <summary>The boards to serve: the configured ones, or the two defaults.</summary>
    public IReadOnlyList<BoardOptions> EffectiveBoards() =>
        Boards.Count > 0 ? Boards : [new BoardOptions { Factor = 1 }, new BoardOptions { Factor = 2 }];
}

public sealed class BoardOptions
{
    /// <summary>The board's number in addresses and bodies.</summary>
    public int Factor { get; set; }

    /// <summary>The largest value the board accepts; unset allows every 32-bit value from 0.</summary>
    public int? MaxValue { get; set; }

    /// <summary>The longest extra, in bytes of UTF-8.</summary>
    public int MaxExtraBytes { get; set; } = 16;

    /// <summary>"none" (the default), "daily", "weekly" or "monthly": when the board starts afresh.</summary>
    public string Reset { get; set; } = "none";

    /// <summary>The UTC time of day a new cycle starts, "HH:mm".</summary>
    public string ResetAt { get; set; } = "00:00";

    /// <summary>The weekday a weekly cycle starts (English name).</summary>
    public DayOfWeek ResetDay { get; set; } = DayOfWeek.Monday;

    /// <summary>
    /// "off" (plain submissions only), "mark" (plain submissions and verified games, the latter marked) or
    /// "require" (verified games only: plain submissions are refused and change nothing).
    /// </summary>
    public Verification.VerificationMode Verification { get; set; } = Leaderboard.Verification.VerificationMode.Off;
}

public sealed class RateLimitOptions
{
    /// <summary>Requests each client (by network address) may make per second in steady use; 0 turns the limit off.</summary>
    public int PermitsPerSecond { get; set; } = 20;

    /// <summary>How many requests a client may make at once after a quiet spell.</summary>
    public int Burst { get; set; } = 60;

    // --- Per user ---

    /// <summary>
    /// Submissions one user id may make per minute in steady use, from whatever addresses they come; 0 turns this
    /// limit off. A player submits two values at the end of a game.
    /// </summary>
    public int SubmitsPerUserPerMinute { get; set; } = 30;

    /// <summary>How many submissions one user id may make at once after a quiet spell.</summary>
    public int SubmitBurstPerUser { get; set; } = 10;

    // --- end per user ---
}

public sealed class LaunchingClientOptions
{
    public string CurrentVersion { get; set; } = "1.0.0";
    public string AndroidUrl { get; set; } = "";
    public string IosUrl { get; set; } = "";
    public int ForceUpdate { get; set; }
    public int UsePopup { get; set; }
    public int UseNotice { get; set; }
    public string Notification { get; set; } = "";
    public string Notification2 { get; set; } = "";
    public string Notification3 { get; set; } = "";
    public int NoticeCount { get; set; }
}

public sealed class GeoOptions
{
    public string City { get; set; } = "";
    public string CountryName { get; set; } = "Unknown";
    public string CountryCode { get; set; } = "zz";
}
