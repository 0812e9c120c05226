using BrickVolley.Leaderboard.Hosting;

namespace BrickVolley.LeaderboardServer;

/// <summary>Finds the keys the standalone server answers to.</summary>
internal static class ServerSettings
{
    /// <summary>
    /// The configured keys; with SQLite and none configured, the key file beside the database (made at the
    /// first start, when the new key is printed once so the operator can hand it to the game's build). The
    /// public id secret comes the same way and is never printed.
    /// </summary>
    public static ServerKeys ResolveKeys(LeaderboardOptions options, ILogger logger)
    {
        if (options.AppKeys.Count > 0 && options.LaunchingAppKeys.Count > 0 && options.PublicIdKey is not null)
        {
            return new ServerKeys(options.AppKeys, options.LaunchingAppKeys, options.PublicIdKey);
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(options.SqlitePath))!;
        var file = KeyFile.LoadOrCreate(folder, logger, out var created);
        if (created)
        {
            // Printed once, to the console only, at the start that made it; it is kept in the key file.
            Console.WriteLine($"Generated app key {file.AppKey} and launching key {file.LaunchingAppKey}; kept in {Path.Combine(folder, KeyFile.FileName)}");
        }

        return new ServerKeys(
            options.AppKeys.Count > 0 ? options.AppKeys : [file.AppKey],
            options.LaunchingAppKeys.Count > 0 ? options.LaunchingAppKeys : [file.LaunchingAppKey],
            options.PublicIdKey ?? file.PublicIdKey);
    }
}
