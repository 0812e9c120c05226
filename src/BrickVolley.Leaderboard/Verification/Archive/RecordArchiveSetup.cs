/*
 * Registers one singleton archive whose engine, SQLite or Redis, follows the configured store,
 * wrapped in a TopRecordArchive that also gets the leaderboard store and board operations.
 */
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.Leaderboard.Storage;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard.Verification.Archive;

/// <summary>The kept records of the store in use: a file beside the SQLite boards, or hashes beside the Redis ones.</summary>
internal static class RecordArchiveSetup
{
    public static void AddServices(IServiceCollection services, ILoggerFactory loggers)
    {
        // The factory runs when the archive is first resolved, so a missing Redis connection
        // string throws then, not during registration, and only when the store is not SQLite. Both
        // engines connect on their first operation.
        services.AddSingleton<IVerifiedRecordArchive>(provider =>
        {
            var options = LeaderboardHost.OptionsOf(provider);
            var logger = loggers.CreateLogger("BrickVolley.Leaderboard");
            IVerifiedRecordArchive engine = LeaderboardHost.IsSqlite(options)
                ? new SqliteRecordArchive(options.SqlitePath, logger)
                : new RedisRecordArchive(
                    options.Redis ?? throw new InvalidOperationException("Leaderboard:Redis must hold a connection string when Leaderboard:Store is redis"),
                    options.RedisKeyPrefix,
                    logger);
            // The engine itself is not registered, so resolving the interface gives the wrapper.
            return new TopRecordArchive(engine, provider.GetRequiredService<ILeaderboardStore>(), provider.GetRequiredService<BoardOperations>(), logger);
        });
    }
}
