using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.Leaderboard.Http;

namespace BrickVolley.LeaderboardServer;

/// <summary>Checks the settings at start and finds the keys, so a bad setting stops the server with a clear line.</summary>
internal static class ServerSettings
{
    public static List<string> Check(LeaderboardOptions options)
    {
        var problems = new List<string>();
        var store = options.Store.Trim().ToUpperInvariant();
        if (store is not ("SQLITE" or "REDIS"))
        {
            problems.Add($"Leaderboard:Store is \"{options.Store}\"; use sqlite or redis");
        }

        if (store == "SQLITE" && string.IsNullOrWhiteSpace(options.SqlitePath))
        {
            problems.Add("Leaderboard:SqlitePath is empty");
        }

        if (store == "REDIS" && string.IsNullOrWhiteSpace(options.Redis))
        {
            problems.Add("Leaderboard:Redis must hold a connection string (e.g. 127.0.0.1:6379) when the store is redis");
        }

        if (store == "REDIS" && (options.AppKeys.Count == 0 || options.LaunchingAppKeys.Count == 0))
        {
            problems.Add("Leaderboard:AppKeys and Leaderboard:LaunchingAppKeys must be set with the redis store: instances that share a Redis must share their keys");
        }

        foreach (var key in options.AppKeys.Concat(options.LaunchingAppKeys))
        {
            if (!Identifiers.IsValidAppKey(key))
            {
                problems.Add($"an app key ({AppKeyMask.Mask(key)}) is not 1 to {Identifiers.MaxAppKeyLength} letters and digits");
            }
        }

        if (options.AdminKey is { Length: > 0 and < 16 })
        {
            problems.Add("Leaderboard:AdminKey is shorter than 16 characters");
        }

        if (options.MaxPageSize is < 1 or > 10_000)
        {
            problems.Add("Leaderboard:MaxPageSize must be 1 to 10000");
        }

        if (options.MaxUsersPerRequest is < 1 or > 10_000)
        {
            problems.Add("Leaderboard:MaxUsersPerRequest must be 1 to 10000");
        }

        if (options.MaxBodyBytes is < 256 or > 65_536)
        {
            problems.Add("Leaderboard:MaxBodyBytes must be 256 to 65536");
        }

        if (options.RateLimit.PermitsPerSecond < 0 || options.RateLimit.Burst < 0)
        {
            problems.Add("Leaderboard:RateLimit values must not be negative");
        }

        if (options.TopPageCacheMilliseconds < 0)
        {
            problems.Add("Leaderboard:TopPageCacheMilliseconds must not be negative");
        }

        CheckScaleOut(options, problems);

        var factors = new HashSet<int>();
        foreach (var board in options.EffectiveBoards())
        {
            try
            {
                Board.FromOptions(board);
            }
            catch (FormatException error)
            {
                problems.Add("Leaderboard:Boards: " + error.Message);
            }

            if (!factors.Add(board.Factor))
            {
                problems.Add($"Leaderboard:Boards: factor {board.Factor} is configured twice");
            }
        }

        return problems;
    }

    private static void CheckScaleOut(LeaderboardOptions options, List<string> problems)
    {
        if (options.RedisWaitReplicas is < 0 or > 16)
        {
            problems.Add("Leaderboard:Redis:WaitReplicas must be 0 to 16");
        }

        if (options.RedisWaitTimeoutMilliseconds is < 1 or > 60_000)
        {
            problems.Add("Leaderboard:Redis:WaitTimeoutMilliseconds must be 1 to 60000");
        }

        try
        {
            TrustedProxies.Parse(options.KnownProxies);
        }
        catch (FormatException error)
        {
            problems.Add(error.Message);
        }
    }

    /// <summary>
    /// The configured keys; with SQLite and none configured, the key file beside the database (made at the
    /// first start, when the new key is printed once so the operator can hand it to the game's build).
    /// </summary>
    public static (IReadOnlyList<string> AppKeys, IReadOnlyList<string> LaunchingAppKeys) ResolveKeys(LeaderboardOptions options, ILogger logger)
    {
        if (options.AppKeys.Count > 0 && options.LaunchingAppKeys.Count > 0)
        {
            return (options.AppKeys, options.LaunchingAppKeys);
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(options.SqlitePath))!;
        var file = KeyFile.LoadOrCreate(folder, logger, out var created);
        if (created)
        {
            // Printed once, to the console only, at the start that made it; it is kept in the key file.
            Console.WriteLine($"Generated app key {file.AppKey} and launching key {file.LaunchingAppKey}; kept in {Path.Combine(folder, KeyFile.FileName)}");
        }

        return (
            options.AppKeys.Count > 0 ? options.AppKeys : [file.AppKey],
            options.LaunchingAppKeys.Count > 0 ? options.LaunchingAppKeys : [file.LaunchingAppKey]);
    }
}
