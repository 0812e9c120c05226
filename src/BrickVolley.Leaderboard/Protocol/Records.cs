using System.Text.Json.Serialization;

namespace BrickVolley.Leaderboard.Protocol;

// The answer records, with the JSON names the game's client reads. Property order is the order on the wire.

public sealed class Header
{
    [JsonPropertyName("resultCode")] public int ResultCode { get; set; }
    [JsonPropertyName("resultMessage")] public string? ResultMessage { get; set; }
    [JsonPropertyName("isSuccessful")] public bool IsSuccessful { get; set; }

    /// <summary>
    /// Derives all three members from one code so that they agree; setting ResultCode afterwards
    /// leaves the other two as they were. The Protocol prefix is needed because plain ResultCode
    /// inside this class means the int property.
    /// </summary>
    public static Header For(int code) => new()
    {
        ResultCode = code,
        ResultMessage = Protocol.ResultCode.MessageOf(code),
        IsSuccessful = Protocol.ResultCode.IsSuccessful(code),
    };
}

/// <summary>The part every answer of the leaderboard and launching services shares; it comes first on the wire.</summary>
public abstract class ResponseBase
{
    /// <summary>
    /// A new answer starts out as a success, so a refusal has to replace this header. Members
    /// without an explicit order count as 0, so -2 and -1 place header and then transactionId
    /// before whatever a derived class declares.
    /// </summary>
    [JsonPropertyName("header"), JsonPropertyOrder(-2)] public Header Header { get; set; } = Header.For(ResultCode.Success);
    [JsonPropertyName("transactionId"), JsonPropertyOrder(-1)] public long TransactionId { get; set; }
}

/// <summary>An answer that carries only the header (refusals before a request's own record can be built).</summary>
public sealed class ResponseHeaderOnly : ResponseBase;

public sealed class UserInfo
{
    [JsonPropertyName("resultCode")] public int ResultCode { get; set; }
    [JsonPropertyName("userId")] public string? UserId { get; set; }
    [JsonPropertyName("score")] public int Score { get; set; }
    [JsonPropertyName("rank")] public int Rank { get; set; }
    [JsonPropertyName("preRank")] public int PreRank { get; set; }
    [JsonPropertyName("extra")] public string? Extra { get; set; }
    [JsonPropertyName("date")] public string? Date { get; set; }

    /// <summary>Whether the value came from a game the server played again (the last field: older readers skip it).</summary>
    [JsonPropertyName("verified")] public bool Verified { get; set; }
}

public sealed class UserScore
{
    [JsonPropertyName("resultCode")] public int ResultCode { get; set; }
    [JsonPropertyName("userId")] public string? UserId { get; set; }
}

public sealed class UserCount
{
    [JsonPropertyName("resultCode")] public int ResultCode { get; set; }
    [JsonPropertyName("totalCount")] public int TotalCount { get; set; }
}

/// <summary>
/// Registered as a root in ProtocolJsonContext too, so it can be written on its own as well as
/// inside ResponseUserInfoByRange.
/// </summary>
public sealed class UserInfoRange
{
    [JsonPropertyName("resultCode")] public int ResultCode { get; set; }
    [JsonPropertyName("factor")] public int Factor { get; set; }
    [JsonPropertyName("userInfos")] public List<UserInfo>? UserInfos { get; set; }
}

/// <summary>
/// Has the same members as UserInfoRange but serves as the list element of
/// ResponseMultipleUserInfo, so one answer can cover several factors.
/// </summary>
public sealed class UserInfosWithFactor
{
    [JsonPropertyName("resultCode")] public int ResultCode { get; set; }
    [JsonPropertyName("factor")] public int Factor { get; set; }
    [JsonPropertyName("userInfos")] public List<UserInfo>? UserInfos { get; set; }
}

/// <summary>
/// With no user set, the wire still holds the member: header, transactionId, then userInfo as null.
/// </summary>
public sealed class ResponseUserInfo : ResponseBase
{
    [JsonPropertyName("userInfo")] public UserInfo? UserInfo { get; set; }
}

public sealed class ResponseUserInfoByRange : ResponseBase
{
    [JsonPropertyName("userInfosByRange")] public UserInfoRange? UserInfosByRange { get; set; }
}

/// <summary>
/// Shares the JSON name resultInfo with ResponseUserScore although the object beneath it differs,
/// so a reader has to know which request is being answered.
/// </summary>
public sealed class ResponseUserCount : ResponseBase
{
    [JsonPropertyName("resultInfo")] public UserCount? ResultInfo { get; set; }
}

public sealed class ResponseUserScore : ResponseBase
{
    [JsonPropertyName("resultInfo")] public UserScore? ResultInfo { get; set; }
}

public sealed class ResponseMultipleUserInfo : ResponseBase
{
    [JsonPropertyName("userInfosWithFactor")] public List<UserInfosWithFactor>? UserInfosWithFactor { get; set; }
}

public sealed class ResponseLaunching : ResponseBase
{
    [JsonPropertyName("launching")] public Launching? Launching { get; set; }
}

public sealed class Launching
{
    [JsonPropertyName("client")] public Client? Client { get; set; }

    /// <summary>True when the server issues game tickets and verifies games; left out otherwise, as before.</summary>
    [JsonPropertyName("verifiedGames"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool VerifiedGames { get; set; }
}

/// <summary>A game ticket as the game receives it: the signed token, the seed to play, the rules and the expiry.</summary>
public sealed class TicketInfo
{
    [JsonPropertyName("ticket")] public string? Ticket { get; set; }
    [JsonPropertyName("seed")] public int Seed { get; set; }
    [JsonPropertyName("rulesVersion")] public string? RulesVersion { get; set; }
    [JsonPropertyName("expiresAt")] public string? ExpiresAt { get; set; }
}

public sealed class ResponseGameTicket : ResponseBase
{
    [JsonPropertyName("ticket")] public TicketInfo? Ticket { get; set; }
}

/// <summary>What a verified game came to: its code, whether its values count as verified, and what the replay reached.</summary>
public sealed class VerifiedGameResult
{
    [JsonPropertyName("resultCode")] public int ResultCode { get; set; }
    [JsonPropertyName("userId")] public string? UserId { get; set; }
    [JsonPropertyName("verified")] public bool Verified { get; set; }
    [JsonPropertyName("score")] public int Score { get; set; }
    [JsonPropertyName("turns")] public int Turns { get; set; }
}

public sealed class ResponseVerifiedGame : ResponseBase
{
    [JsonPropertyName("resultInfo")] public VerifiedGameResult? ResultInfo { get; set; }
}

public sealed class Client
{
    [JsonPropertyName("currentVersion")] public string? CurrentVersion { get; set; }
    [JsonPropertyName("androidUrl")] public string? AndroidUrl { get; set; }
    [JsonPropertyName("iosUrl")] public string? IosUrl { get; set; }
    /// <summary>
    /// An int, like usePopup and useNotice below, so it is written as a number such as 0 and not as
    /// true or false.
    /// </summary>
    [JsonPropertyName("forceUpdate")] public int ForceUpdate { get; set; }
    [JsonPropertyName("usePopup")] public int UsePopup { get; set; }
    [JsonPropertyName("useNotice")] public int UseNotice { get; set; }
    [JsonPropertyName("notification")] public string? Notification { get; set; }
    [JsonPropertyName("notification2")] public string? Notification2 { get; set; }
    [JsonPropertyName("notification3")] public string? Notification3 { get; set; }
    [JsonPropertyName("noticeCount")] public int NoticeCount { get; set; }
}

/// <summary>
/// Does not derive from ResponseBase, so city and country sit at the top level and there is no
/// header to carry a result code.
/// </summary>
public sealed class ResponseGeoLocation
{
    [JsonPropertyName("city")] public string? City { get; set; }
    [JsonPropertyName("country")] public Country? Country { get; set; }
}

public sealed class Country
{
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("code")] public string? Code { get; set; }
}

/// <summary>
/// Every member except currentFileTime is text, including isDayLightSavingsTime, which is therefore
/// written in quotes and not as a JSON boolean.
/// </summary>
public sealed class ResponseServerTime
{
    [JsonPropertyName("currentDateTime")] public string? CurrentDateTime { get; set; }
    [JsonPropertyName("utcOffset")] public string? UtcOffset { get; set; }
    [JsonPropertyName("isDayLightSavingsTime")] public string? IsDayLightSavingsTime { get; set; }
    [JsonPropertyName("dayOfTheWeek")] public string? DayOfTheWeek { get; set; }
    [JsonPropertyName("timeZoneName")] public string? TimeZoneName { get; set; }
    [JsonPropertyName("currentFileTime")] public long CurrentFileTime { get; set; }
    [JsonPropertyName("ordinalDate")] public string? OrdinalDate { get; set; }
}

[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(ResponseHeaderOnly))]
[JsonSerializable(typeof(ResponseUserInfo))]
[JsonSerializable(typeof(ResponseUserInfoByRange))]
[JsonSerializable(typeof(UserInfoRange))]
[JsonSerializable(typeof(ResponseUserCount))]
[JsonSerializable(typeof(ResponseUserScore))]
[JsonSerializable(typeof(ResponseMultipleUserInfo))]
[JsonSerializable(typeof(ResponseLaunching))]
[JsonSerializable(typeof(ResponseGameTicket))]
[JsonSerializable(typeof(ResponseVerifiedGame))]
[JsonSerializable(typeof(ResponseGeoLocation))]
[JsonSerializable(typeof(ResponseServerTime))]
internal sealed partial class ProtocolJsonContext : JsonSerializerContext
{
    /// <summary>
    /// The context answers are written with: text as it is (UTF-8, "+" unescaped) instead of the HTML-safe
    /// escapes, since answers are read by JSON parsers and never embedded in pages.
    /// </summary>
    public static ProtocolJsonContext Wire { get; } = new(new System.Text.Json.JsonSerializerOptions
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
