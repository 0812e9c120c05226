using System.Text.Json;
using BrickVolley.Engine;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Storage;

namespace BrickVolley.Game.Storage;

/// <summary>
/// Addresses the game is built with. A build for another store or maker changes the defaults here; a player or
/// tester may override them with <see cref="FileName"/> in the user data folder, whose values are accepted only
/// as absolute http or https addresses. The online services (leaderboard, launching, geo-location, time) have no
/// built-in address: with no leaderboard host in the file the game runs its own embedded leaderboard server and
/// takes that server's addresses and keys. Each run has its own configuration (<see cref="Current"/>); the static
/// properties read the running engine's.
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

    /// <summary>The configuration of the engine running on this thread; the built-in one until a config is loaded (or without an engine).</summary>
    public static GameConfigValues Current
    {
        get => EngineContext.Current?.Services.Get<GameConfigValues>() ?? GameConfigValues.Defaults;
        set => EngineContext.RequireCurrent().Services.Set(value ?? GameConfigValues.Defaults);
    }

    /// <summary>The game's page in the app store, opened by the review button.</summary>
    public static string UrlApp => Current.UrlApp;

    /// <summary>The maker's store page listing its other games.</summary>
    public static string UrlOtherGames => Current.UrlOtherGames;

    /// <summary>The maker's page on a social network.</summary>
    public static string UrlSocial => Current.UrlSocial;

    /// <summary>The privacy page.</summary>
    public static string UrlEula => Current.UrlEula;

    /// <summary>Host of the leaderboard service, ending with "/"; null when none is configured.</summary>
    public static string? LeaderboardHost => Current.LeaderboardHost;

    /// <summary>The leaderboard service's application key (16 letters and digits); null when none is configured.</summary>
    public static string? LeaderboardAppKey => Current.LeaderboardAppKey;

    /// <summary>Host of the launching service, ending with "/"; null when none is configured.</summary>
    public static string? LaunchingHost => Current.LaunchingHost;

    /// <summary>The launching service's application key (16 letters and digits); null when none is configured.</summary>
    public static string? LaunchingAppKey => Current.LaunchingAppKey;

    /// <summary>Full address of the geo-location lookup; null when none is configured.</summary>
    public static string? GeoLocationUrl => Current.GeoLocationUrl;

    /// <summary>Full address of the UTC time service; null when none is configured.</summary>
    public static string? ServerTimeUrl => Current.ServerTimeUrl;

    /// <summary>The override file's usual place: <see cref="FileName"/> in the user data folder.</summary>
    public static string DefaultFilePath => Path.Combine(UserDataPaths.DataDirectory, FileName);

    /// <summary>Puts every address of the running engine back to its built-in value.</summary>
    public static void ResetToDefaults() => Current = GameConfigValues.Defaults;

    /// <summary>
    /// Makes the running engine's configuration the built-in addresses with the override file at
    /// <paramref name="path"/> (default <see cref="DefaultFilePath"/>) applied, if there is one (see <see cref="Read"/>).
    /// </summary>
    /// <returns>True when a file was found and read.</returns>
    public static bool Load(string? path = null)
    {
        Current = Read(path, out var found);
        return found;
    }

    /// <summary>
    /// The built-in addresses with the override file at <paramref name="path"/> (default
    /// <see cref="DefaultFilePath"/>) applied, if there is one; needs no engine, so start-up reads it on a worker.
    /// An unreadable file is logged and ignored as a whole; a value that is not an absolute http or https address
    /// is logged and ignored on its own. Never throws.
    /// </summary>
    /// <param name="found">True when a file was found and read.</param>
    public static GameConfigValues Read(string? path, out bool found)
    {
        path ??= DefaultFilePath;
        var file = ReadFile(path);
        found = file is not null;
        if (file is null)
        {
            return GameConfigValues.Defaults;
        }

        var values = new GameConfigValues
        {
            UrlApp = Pick(file.UrlApp, "url_app", DefaultUrlApp, path),
            UrlOtherGames = Pick(file.UrlOtherGames, "url_othergame", DefaultUrlOtherGames, path),
            UrlSocial = Pick(file.UrlSocial, "url_facebook", DefaultUrlSocial, path),
            UrlEula = Pick(file.UrlEula, "url_eula", DefaultUrlEula, path),
            LeaderboardHost = PickHost(file.LeaderboardHost, "leaderboard_host", path),
            LeaderboardAppKey = PickKey(file.LeaderboardAppKey, "leaderboard_appkey", path),
            LaunchingHost = PickHost(file.LaunchingHost, "launching_host", path),
            LaunchingAppKey = PickKey(file.LaunchingAppKey, "launching_appkey", path),
            GeoLocationUrl = PickOptional(file.GeoLocationUrl, "geolocation_url", path),
            ServerTimeUrl = PickOptional(file.ServerTimeUrl, "servertime_url", path),
        };
        Log.Info("Config: addresses read from " + path);
        return values;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>True for a service key: exactly 16 ASCII letters and digits.</summary>
    public static bool IsAppKey(string? text) => text is { Length: 16 } && text.All(char.IsAsciiLetterOrDigit);

    private static GameConfigFile? ReadFile(string path)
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

    private static string? PickOptional(string? value, string key, string path)
    {
        if (value is null)
        {
            return null;
        }

        if (IsWebAddress(value))
        {
            return value;
        }

        Log.Warning($"Config: {key} in {path} is not an absolute http or https address; it is ignored");
        return null;
    }

    /// <summary>A host that service paths are appended to: no query or fragment, and always ending with "/".</summary>
    private static string? PickHost(string? value, string key, string path)
    {
        var address = PickOptional(value, key, path);
        if (address is null)
        {
            return null;
        }

        var uri = new Uri(address, UriKind.Absolute);
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            Log.Warning($"Config: {key} in {path} has a query or fragment, so service paths cannot follow it; it is ignored");
            return null;
        }

        return address.EndsWith('/') ? address : address + "/";
    }

    /// <summary>Keys are checked but never written to the log: only the setting's name is.</summary>
    private static string? PickKey(string? value, string key, string path)
    {
        if (value is null)
        {
            return null;
        }

        if (IsAppKey(value))
        {
            return value;
        }

        Log.Warning($"Config: {key} in {path} is not 16 letters and digits; it is ignored");
        return null;
    }
}
