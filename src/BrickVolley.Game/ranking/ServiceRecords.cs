namespace BrickVolley.Game.Ranking;

// Answers of the launching, geo-location and time services. They are parsed like the leaderboard's answers
// (exact field names as JSON keys, unknown keys skipped). The game reads only the launching answer's
// verifiedGames, its probe for game tickets.

public sealed class ResponseLaunching : ResponseBase
{
    public Launching? launching;
}

/// <summary>The remote configuration.</summary>
public sealed class Launching
{
    public Client? client;

    /// <summary>The leaderboard server hands out game tickets and verifies the games played on them.</summary>
    public bool verifiedGames;
}

/// <summary>Settings for the game client.</summary>
public sealed class Client
{
    public string? currentVersion;
    public string? androidUrl;
    public string? iosUrl;
    public int forceUpdate;
    public int usePopup;
    public int useNotice;
    public string? notification;
    public string? notification2;
    public string? notification3;
    public int noticeCount;
}

/// <summary>City and country of the caller's network address.</summary>
public sealed class ResponseGeoLocation
{
    public string? city;
    public Country? country;
}

public sealed class Country
{
    public string? name;
    public string? code;
}

/// <summary>The current UTC time as the time service writes it.</summary>
public sealed class ResponseServerTime
{
    public string? currentDateTime;
    public string? utcOffset;

    /// <summary>Daylight-saving flag, sent as text.</summary>
    public string? isDayLightSavingsTime;
    public string? dayOfTheWeek;
    public string? timeZoneName;
    public long currentFileTime;
    public string? ordinalDate;
}
