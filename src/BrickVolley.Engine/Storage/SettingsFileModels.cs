using System.Text.Json;
using System.Text.Json.Serialization;

namespace BrickVolley.Engine.Storage;

/// <summary>
/// The settings file as read. Entries stay raw JSON so one bad entry can be dropped without losing the rest;
/// a section of the wrong JSON type fails the whole read.
/// </summary>
internal sealed class SettingsFileReadModel
{
    [JsonPropertyName("version")]
    public int? Version { get; set; }

    [JsonPropertyName("ints")]
    public Dictionary<string, JsonElement>? Ints { get; set; }

    [JsonPropertyName("floats")]
    public Dictionary<string, JsonElement>? Floats { get; set; }

    [JsonPropertyName("strings")]
    public Dictionary<string, JsonElement>? Strings { get; set; }
}

/// <summary>The settings file as written, keys in ordinal order so the file diffs cleanly between saves.</summary>
internal sealed class SettingsFileWriteModel
{
    [JsonPropertyName("version")]
    [JsonPropertyOrder(0)]
    public int Version { get; set; }

    [JsonPropertyName("ints")]
    [JsonPropertyOrder(1)]
    public Dictionary<string, int> Ints { get; set; } = [];

    [JsonPropertyName("floats")]
    [JsonPropertyOrder(2)]
    public Dictionary<string, float> Floats { get; set; } = [];

    [JsonPropertyName("strings")]
    [JsonPropertyOrder(3)]
    public Dictionary<string, string> Strings { get; set; } = [];
}

[JsonSourceGenerationOptions(
    WriteIndented = true,
    AllowTrailingCommas = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    MaxDepth = 16)]
[JsonSerializable(typeof(SettingsFileReadModel))]
[JsonSerializable(typeof(SettingsFileWriteModel))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
