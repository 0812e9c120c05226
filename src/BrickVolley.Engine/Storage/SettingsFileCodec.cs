using System.Text.Encodings.Web;
using System.Text.Json;
using BrickVolley.Engine.Diagnostics;

namespace BrickVolley.Engine.Storage;

/// <summary>Turns settings into the JSON file text and back, tolerating single bad entries.</summary>
internal static class SettingsFileCodec
{
    public const int CurrentVersion = 1;

    // A real settings file is a few KiB; anything this big was not written by us.
    public const int MaxFileBytes = 16 * 1024 * 1024;

    // A hostile file could hold a million bad entries; name the first few and count the rest.
    private const int MaxEntryWarnings = 10;

    private static readonly SettingsJsonContext s_context = new(new JsonSerializerOptions
    {
        WriteIndented = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
        // Keys and texts stay readable (accents, < > &); the file is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    public static byte[] Encode(Dictionary<string, SettingValue> values)
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        var model = new SettingsFileWriteModel { Version = CurrentVersion };
        foreach (var key in keys)
        {
            var value = values[key];
            switch (value.Kind)
            {
                case SettingKind.Int:
                    model.Ints.Add(key, value.IntValue);
                    break;
                case SettingKind.Float:
                    model.Floats.Add(key, value.FloatValue);
                    break;
                default:
                    model.Strings.Add(key, value.StringValue ?? string.Empty);
                    break;
            }
        }

        return JsonSerializer.SerializeToUtf8Bytes(model, s_context.SettingsFileWriteModel);
    }

    /// <summary>
    /// Reads <paramref name="bytes"/> into <paramref name="into"/>. Returns false with a reason when the file as a
    /// whole can't be trusted; single entries of the wrong type are dropped with a warning naming the file.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, string path, Dictionary<string, SettingValue> into, out string reason)
    {
        // Editors on Windows like to add a byte order mark; the JSON reader would reject it.
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        SettingsFileReadModel? model;
        try
        {
            model = JsonSerializer.Deserialize(bytes, s_context.SettingsFileReadModel);
        }
        catch (JsonException ex)
        {
            reason = "invalid JSON (" + ex.Message + ")";
            return false;
        }
        catch (InvalidOperationException ex)
        {
            reason = "invalid text (" + ex.Message + ")";
            return false;
        }

        if (model is null)
        {
            reason = "the file holds no settings object";
            return false;
        }

        if (model.Version != CurrentVersion)
        {
            reason = model.Version is null ? "no version field" : "unsupported version " + model.Version;
            return false;
        }

        var dropped = 0;
        ReadFloats(model.Floats, path, into, ref dropped);
        ReadInts(model.Ints, path, into, ref dropped);
        ReadStrings(model.Strings, path, into, ref dropped);
        if (dropped > MaxEntryWarnings)
        {
            Log.Warning("Settings file " + path + ": " + (dropped - MaxEntryWarnings) + " more bad entries dropped");
        }

        reason = string.Empty;
        return true;
    }

    private static void ReadInts(Dictionary<string, JsonElement>? section, string path, Dictionary<string, SettingValue> into, ref int dropped)
    {
        if (section is null)
        {
            return;
        }

        foreach (var (key, element) in section)
        {
            if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var value))
            {
                Add(into, key, SettingValue.FromInt(value), "ints", path, ref dropped);
            }
            else
            {
                Drop(path, "ints", key, "not a 32-bit integer", ref dropped);
            }
        }
    }

    private static void ReadFloats(Dictionary<string, JsonElement>? section, string path, Dictionary<string, SettingValue> into, ref int dropped)
    {
        if (section is null)
        {
            return;
        }

        foreach (var (key, element) in section)
        {
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetSingle(out var value))
            {
                Drop(path, "floats", key, "not a number", ref dropped);
            }
            else if (!float.IsFinite(value))
            {
                // A number beyond float range (1e39) reads as infinity; like a too-large integer, only it is lost.
                Drop(path, "floats", key, "out of range", ref dropped);
            }
            else
            {
                Add(into, key, SettingValue.FromFloat(value), "floats", path, ref dropped);
            }
        }
    }

    private static void ReadStrings(Dictionary<string, JsonElement>? section, string path, Dictionary<string, SettingValue> into, ref int dropped)
    {
        if (section is null)
        {
            return;
        }

        foreach (var (key, element) in section)
        {
            string? value = null;
            if (element.ValueKind == JsonValueKind.String)
            {
                try
                {
                    value = element.GetString();
                }
                catch (InvalidOperationException)
                {
                    // An escaped lone surrogate: not text we could ever have written.
                }
            }

            if (value is null)
            {
                Drop(path, "strings", key, "not valid text", ref dropped);
            }
            else
            {
                Add(into, key, SettingValue.FromString(value), "strings", path, ref dropped);
            }
        }
    }

    private static void Add(Dictionary<string, SettingValue> into, string key, SettingValue value, string section, string path, ref int dropped)
    {
        if (!into.TryAdd(key, value))
        {
            Drop(path, section, key, "the key already holds a value of another type", ref dropped);
        }
    }

    private static void Drop(string path, string section, string key, string why, ref int dropped)
    {
        dropped++;
        if (dropped <= MaxEntryWarnings)
        {
            Log.Warning("Settings file " + path + ": dropped " + section + " entry '" + key + "' (" + why + ")");
        }
    }
}
