using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace BrickVolley.Game.Ranking;

/// <summary>
/// Writes request records and reads answer records by the wire rules: a field's key is its exact name (case
/// included), fields are written in declared order with nulls kept, keys no field declares are skipped, and a
/// missing key leaves the field empty. Anything else (a number for a text, a text for a number, a fraction for an
/// integer, an array for an object, trailing garbage) is not an answer of that record.
/// </summary>
public static class RecordsJson
{
    /// <summary>The record as one compact JSON object.</summary>
    public static string Write<T>(T record, JsonTypeInfo<T> info) => JsonSerializer.Serialize(record, info);

    /// <summary>
    /// Reads <paramref name="body"/> as a <typeparamref name="T"/>; null when it is not JSON of that record (a
    /// JSON null at the top is no record either).
    /// </summary>
    public static T? Read<T>(string body, JsonTypeInfo<T> info)
        where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(body, info);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }
}

/// <summary>The generated readers and writers of every record; public fields, exact names, strict JSON.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = false,
    DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    NumberHandling = JsonNumberHandling.Strict,
    ReadCommentHandling = JsonCommentHandling.Disallow,
    AllowTrailingCommas = false)]
[JsonSerializable(typeof(RequestUserScore))]
[JsonSerializable(typeof(RequestMultipleUserInfo))]
[JsonSerializable(typeof(ResponseUserInfo))]
[JsonSerializable(typeof(ResponseUserInfoByRange))]
[JsonSerializable(typeof(ResponseUserCount))]
[JsonSerializable(typeof(ResponseUserScore))]
[JsonSerializable(typeof(ResponseMultipleUserInfo))]
[JsonSerializable(typeof(ResponseLaunching))]
[JsonSerializable(typeof(ResponseGeoLocation))]
[JsonSerializable(typeof(ResponseServerTime))]
[JsonSerializable(typeof(RequestGameTicket))]
[JsonSerializable(typeof(ResponseGameTicket))]
[JsonSerializable(typeof(RequestVerifiedGame))]
[JsonSerializable(typeof(ResponseVerifiedGame))]
public sealed partial class RecordsJsonContext : JsonSerializerContext;
