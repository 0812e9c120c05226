/*
 * Carries the raw strings of the override file from parsing to checking. GameConfig.ReadFile fills
 * it through GameConfigJsonContext, then GameConfig.Read checks each entry and builds a
 * GameConfigValues. An entry left out stays null, which yields the built-in address for the four
 * pages and null for the service settings.
 */
using System.Text.Json.Serialization;

namespace BrickVolley.Game.Storage;

/// <summary>The optional address override file; every entry may be left out.</summary>
internal sealed class GameConfigFile
{
    /// <summary>
    /// A JSON number here instead of a string fails the parse, so the whole file is ignored, not
    /// just this entry.
    /// </summary>
    [JsonPropertyName("url_app")]
    public string? UrlApp { get; set; }

    [JsonPropertyName("url_othergame")]
    public string? UrlOtherGames { get; set; }

    [JsonPropertyName("url_facebook")]
    public string? UrlSocial { get; set; }

    [JsonPropertyName("url_eula")]
    public string? UrlEula { get; set; }

    /// <summary>
    /// GameConfig.PickHost adds a missing final "/" and drops a host that has a query or fragment.
    /// </summary>
    [JsonPropertyName("leaderboard_host")]
    public string? LeaderboardHost { get; set; }

    [JsonPropertyName("leaderboard_appkey")]
    public string? LeaderboardAppKey { get; set; }

    [JsonPropertyName("launching_host")]
    public string? LaunchingHost { get; set; }

    [JsonPropertyName("launching_appkey")]
    public string? LaunchingAppKey { get; set; }

    [JsonPropertyName("geolocation_url")]
    public string? GeoLocationUrl { get; set; }

    [JsonPropertyName("servertime_url")]
    public string? ServerTimeUrl { get; set; }
}

/// <summary>Reads <see cref="GameConfigFile"/> without reflection; comments and trailing commas are allowed.</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameConfigFile))]
internal sealed partial class GameConfigJsonContext : JsonSerializerContext;
