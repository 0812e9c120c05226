using BrickVolley.Engine.Device;

namespace BrickVolley.Game.Storage;

/// <summary>The two-letter code sent as the player's country, taken from the system language.</summary>
public static partial class World
{
    /// <summary>Codes by system-language number (Afrikaans = 0 … Unknown = 42). Both Chinese scripts give "US".</summary>
    private static readonly string[] LanguageCodes =
    [
        "af", "ar", "eu", "by", "bg", "ca", "zh", "cs", "da", "nl",
        "us", "et", "fo", "fi", "fr", "de", "el", "iw", "hu", "is",
        "in", "it", "jp", "kr", "lv", "lt", "no", "pl", "pt", "ro",
        "ru", "sh", "sk", "sl", "es", "sv", "th", "tr", "uk", "vi",
        "US", "US", "un",
    ];

    public static string GetSystemLanguageLetter() => GetSystemLanguageLetter(DeviceInfo.SystemLanguage);

    public static string GetSystemLanguageLetter(SystemLanguage language)
    {
        var index = (int)language;
        return index >= 0 && index < LanguageCodes.Length ? LanguageCodes[index] : "US";
    }
}
