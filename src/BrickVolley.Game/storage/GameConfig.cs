using System.Text.Json;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Storage;

namespace BrickVolley.Game.Storage;

/// <summary>
/// Addresses the game is built with. A build for another store or maker changes the defaults here; a player or
/// tester may override them with <see cref="FileName"/> in the user data folder, whose values are accepted only
/// as absolute http or https addresses.
/// </summary>
public static class GameConfig
{
    public const string FileName = "config.json";

    public const string DefaultUrlApp = "https://brickvolley.example.com/app";
    public const string DefaultUrlOtherGames = "https://brickvolley.example.com/games";
    public const string DefaultUrlSocial = "https://brickvolley.example.com/social";
    public const string DefaultUrlEula = "https://brickvolley.example.com/privacy";

    /// <summary>Override files larger than this are not config files; they are ignored unread, as is anything but a regular file.</summary>
    private const int MaxFileBytes = 64 * 1024;

    /// <summary>The game's page in the app store, opened by the review button.</summary>
    public static string UrlApp { get; private set; } = DefaultUrlApp;

    /// <summary>The maker's store page listing its other games.</summary>
    public static string UrlOtherGames { get; private set; } = DefaultUrlOtherGames;

    /// <summary>The maker's page on a social network.</summary>
    public static string UrlSocial { get; private set; } = DefaultUrlSocial;

    /// <summary>The privacy page.</summary>
    public static string UrlEula { get; private set; } = DefaultUrlEula;

    /// <summary>The override file's usual place: <see cref="FileName"/> in the user data folder.</summary>
    public static string DefaultFilePath => Path.Combine(UserDataPaths.DataDirectory, FileName);

    /// <summary>Puts every address back to its built-in value.</summary>
    public static void ResetToDefaults()
    {
        UrlApp = DefaultUrlApp;
        UrlOtherGames = DefaultUrlOtherGames;
        UrlSocial = DefaultUrlSocial;
        UrlEula = DefaultUrlEula;
    }

    /// <summary>
    /// Starts from the built-in addresses and applies the override file at <paramref name="path"/> (default
    /// <see cref="DefaultFilePath"/>) if there is one. An unreadable file is logged and ignored as a whole; a
    /// value that is not an absolute http or https address is logged and ignored on its own. Never throws.
    /// </summary>
    /// <returns>True when a file was found and read.</returns>
    public static bool Load(string? path = null)
    {
        ResetToDefaults();
        path ??= DefaultFilePath;
        var file = Read(path);
        if (file is null)
        {
            return false;
        }

        UrlApp = Pick(file.UrlApp, "url_app", DefaultUrlApp, path);
        UrlOtherGames = Pick(file.UrlOtherGames, "url_othergame", DefaultUrlOtherGames, path);
        UrlSocial = Pick(file.UrlSocial, "url_facebook", DefaultUrlSocial, path);
        UrlEula = Pick(file.UrlEula, "url_eula", DefaultUrlEula, path);
        Log.Info("Config: addresses read from " + path);
        return true;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);

    private static GameConfigFile? Read(string path)
    {
        var read = RegularFile.Read(path, MaxFileBytes);
        switch (read.Status)
        {
            case RegularFileStatus.Missing:
                return null;
            case RegularFileStatus.Read:
                break;
            case RegularFileStatus.TooLarge:
                Log.Warning($"Config: {path} is not used: {read.Problem}, more than a config file holds; using the built-in addresses");
                return null;
            default:
                Log.Warning($"Config: {path} is not used: {read.Problem}; using the built-in addresses");
                return null;
        }

        try
        {
            var file = JsonSerializer.Deserialize(read.Bytes, GameConfigJsonContext.Default.GameConfigFile);
            if (file is null)
            {
                Log.Warning($"Config: {path} holds no settings object; using the built-in addresses");
            }

            return file;
        }
        catch (JsonException ex)
        {
            Log.Warning($"Config: {path} is not valid JSON ({ex.Message}); using the built-in addresses");
        }

        return null;
    }

    private static string Pick(string? value, string key, string fallback, string path)
    {
        if (value is null)
        {
            return fallback;
        }

        if (IsWebAddress(value))
        {
            return value;
        }

        Log.Warning($"Config: {key} in {path} is not an absolute http or https address; the built-in one is kept");
        return fallback;
    }
}
