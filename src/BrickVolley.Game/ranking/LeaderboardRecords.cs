namespace BrickVolley.Game.Ranking;

// The records that travel to and from the leaderboard service. Every field's JSON key is its name exactly as
// written here (case included) and request records are written in the order the fields are declared, so field
// names and order are part of the wire format: do not rename or reorder them. Absent texts, records and arrays are
// null; an empty array in an answer stays an empty array. Read and written by RecordsJson.

/// <summary>Result of a call.</summary>
public sealed class Header
{
    public int resultCode;
    public string? resultMessage;
    public bool isSuccessful;
}

/// <summary>Base of every answer of the leaderboard and launching services.</summary>
public abstract class ResponseBase
{
    public Header? header;
    public long transactionId;
}

/// <summary>One user's entry on a board.</summary>
public sealed class UserInfo
{
    public int resultCode;

    /// <summary>The id the score is stored under: the device's identifier.</summary>
    public string? userId;

    /// <summary>The value on the board (best score or turns).</summary>
    public int score;

    /// <summary>Place on the board, 1 the best.</summary>
    public int rank;

    /// <summary>Not read by the game.</summary>
    public int preRank;

    /// <summary>Country code, "|", nickname.</summary>
    public string? extra;

    /// <summary>Not read by the game.</summary>
    public string? date;

    /// <summary>The stored value came from a game the server played again and found as claimed.</summary>
    public bool verified;
}

/// <summary>Result of storing one score.</summary>
public sealed class UserScore
{
    public int resultCode;
    public string? userId;
}

/// <summary>Number of users on a board.</summary>
public sealed class UserCount
{
    public int resultCode;
    public int totalCount;
}

/// <summary>The entries of a range of a board, in the service's order.</summary>
public sealed class UserInfoRange
{
    public int resultCode;
    public int factor;
    public UserInfo[]? userInfos;
}

/// <summary>The entries of some users on one board.</summary>
public sealed class UserInfosWithFactor
{
    public int resultCode;
    public int factor;
    public UserInfo[]? userInfos;
}

/// <summary>The user ids asked for on one board.</summary>
public sealed class UserIDsWithFactor
{
    public int factor;
    public string[]? userIds;
}

/// <summary>Body of a score upload.</summary>
public sealed class RequestUserScore
{
    public string? extra;
    public int score;
    public long transactionId;
}

/// <summary>Body of a read of several users on several boards.</summary>
public sealed class RequestMultipleUserInfo
{
    /// <summary>The service's past-period flag; the game sends false.</summary>
    public bool isPast;
    public long transactionId;
    public UserIDsWithFactor[]? userIDsWithFactor;
}

public sealed class ResponseUserInfo : ResponseBase
{
    public UserInfo? userInfo;
}

public sealed class ResponseUserInfoByRange : ResponseBase
{
    public UserInfoRange? userInfosByRange;
}

public sealed class ResponseUserCount : ResponseBase
{
    public UserCount? resultInfo;
}

public sealed class ResponseUserScore : ResponseBase
{
    public UserScore? resultInfo;
}

public sealed class ResponseMultipleUserInfo : ResponseBase
{
    public UserInfosWithFactor[]? userInfosWithFactor;
}
