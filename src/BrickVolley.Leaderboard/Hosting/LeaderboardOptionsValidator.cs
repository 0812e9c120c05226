/*
 * Collects the problems of a LeaderboardOptions object in one list, so a start that fails can
 * report several bad settings together. Validate is the entry the options framework calls; it
 * hands the work to Check and turns an empty list into success. Check tests the store's own
 * settings, the keys and the numeric limits, then passes the same list to CheckScaleOut and
 * VerificationSetup.Check, which append to it, and ends with the boards. Parsers that report by
 * FormatException are run here only for that exception, and its message becomes a problem.
 */
using BrickVolley.Leaderboard.Http;
using Microsoft.Extensions.Options;

namespace BrickVolley.Leaderboard.Hosting;

/// <summary>
/// The settings check both servers run at start (registered with ValidateOnStart), so a setting that cannot work
/// stops the start with a line naming it instead of failing on the first request.
/// </summary>
public sealed class LeaderboardOptionsValidator : IValidateOptions<LeaderboardOptions>
{
    public ValidateOptionsResult Validate(string? name, LeaderboardOptions options)
    {
        var problems = Check(options);
        return problems.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(problems);
    }

    public static List<string> Check(LeaderboardOptions options)
    {
        var problems = new List<string>();
        // Case and outer blanks don't matter: " Redis " becomes "REDIS". The invariant culture
        // keeps the "i" of "sqlite" from upper-casing differently under, say, a Turkish locale. An
        // unknown name fails the next test and then skips the store-specific ones below.
        var store = options.Store.Trim().ToUpperInvariant();
        if (store is not ("SQLITE" or "REDIS"))
        {
            problems.Add($"Leaderboard:Store is \"{options.Store}\"; use sqlite or redis");
        }

        if (store == "SQLITE" && string.IsNullOrWhiteSpace(options.SqlitePath))
        {
            problems.Add("Leaderboard:SqlitePath is empty (and the system names no user data folder to keep the boards in)");
        }

        if (store == "REDIS" && string.IsNullOrWhiteSpace(options.Redis))
        {
            problems.Add("Leaderboard:Redis must hold a connection string (e.g. 127.0.0.1:6379) when the store is redis");
        }

        if (store == "REDIS" && (options.AppKeys.Count == 0 || options.LaunchingAppKeys.Count == 0))
        {
            problems.Add("Leaderboard:AppKeys and Leaderboard:LaunchingAppKeys must be set with the redis store: instances that share a Redis must share their keys");
        }

        // One problem is added per bad entry, so a bad key present in both lists is named twice.
        // The key goes through the mask because the problem text leaves this class in the
        // validation result.
        foreach (var key in options.AppKeys.Concat(options.LaunchingAppKeys))
        {
            if (!Identifiers.IsValidAppKey(key))
            {
                problems.Add($"an app key ({AppKeyMask.Mask(key)}) is not 1 to {Identifiers.MaxAppKeyLength} letters and digits");
            }
        }

        // Null means "not configured" and is a problem only with redis; a value that is set must
        // parse whichever store is used. At most one of the two messages is added.
        if (options.PublicIdKey is not null && !PublicUserIds.TryParseKey(options.PublicIdKey, out _))
        {
            problems.Add($"Leaderboard:PublicIdKey is not base64 of at least {PublicUserIds.MinKeyBytes} bytes");
        }
        else if (store == "REDIS" && options.PublicIdKey is null)
        {
            problems.Add("Leaderboard:PublicIdKey must be set with the redis store (base64 of 32 random bytes, e.g. from openssl rand -base64 32): instances that share a Redis must show the same public ids");
        }

        // Null and empty pass, because LeaderboardRuntime then has no admin key and AdminEnabled
        // is false. A key of 15 characters is reported, one of 16 is not.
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

        if (options.RateLimit.SubmitsPerUserPerMinute < 0 || options.RateLimit.SubmitBurstPerUser < 0)
        {
            problems.Add("Leaderboard:RateLimit per-user values must not be negative");
        }

        if (options.Connections.Max < 0 || options.Connections.MaxPerAddress < 0)
        {
            problems.Add("Leaderboard:Connections:Max and MaxPerAddress must not be negative");
        }

        if (options.Connections.KeepAliveSeconds is < 1 or > 3600)
        {
            problems.Add("Leaderboard:Connections:KeepAliveSeconds must be 1 to 3600");
        }

        // Zero is valid and turns the top-page cache off: LeaderboardRuntime.CachesTopPages needs
        // a value above it.
        if (options.TopPageCacheMilliseconds < 0)
        {
            problems.Add("Leaderboard:TopPageCacheMilliseconds must not be negative");
        }

        if (options.PageCacheSize is < 0 or > 100_000)
        {
            problems.Add("Leaderboard:PageCacheSize must be 0 to 100000");
        }

        CheckScaleOut(options, problems);
        VerificationSetup.Check(options, problems);

        // LeaderboardRuntime keys its boards by factor and throws on a repeat, so repeats are
        // found here first. Three boards of one factor give two problems.
        var factors = new HashSet<int>();
        foreach (var board in options.EffectiveBoards())
        {
            try
            {
                // The result is dropped; the call is made for the FormatException a bad board
                // raises. Catching it per board lets the loop go on to the next one.
                BoardSetup.FromOptions(board);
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

    /// <summary>
    /// Appends to the caller's list and runs for either store, so an out-of-range Redis wait
    /// setting stops a SQLite server too.
    /// </summary>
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
            // Parse throws at the first bad entry, so only that one is reported per run. Its
            // message already names the setting, hence no prefix below.
            TrustedProxies.Parse(options.KnownProxies);
        }
        catch (FormatException error)
        {
            problems.Add(error.Message);
        }
    }
}
