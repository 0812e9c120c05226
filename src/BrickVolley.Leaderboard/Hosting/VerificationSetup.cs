/*
 * Registers, starts and checks the parts that handle verified games, choosing a SQLite or a Redis
 * implementation from the same options. AddServices only registers factories, so nothing is opened
 * until a service is resolved. StartAsync then resolves them in a fixed order: storage first, then
 * the line of jobs, then the services the handlers use, and last the Redis stream's workers. Check
 * is called by LeaderboardOptionsValidator and appends to its list; the factories rely on it
 * having passed, for example when they treat the Redis connection string as present.
 */
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Http;
using BrickVolley.Leaderboard.Storage.Redis;
using BrickVolley.Leaderboard.Storage.Sqlite;
using BrickVolley.Leaderboard.Verification;
using BrickVolley.Leaderboard.Verification.Redis;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard.Hosting;

/// <summary>The services of verified games: tickets, their ledger, the verified games, the worker and its line.</summary>
internal static class VerificationSetup
{
    public static void AddServices(IServiceCollection services, TimeProvider time, ILoggerFactory loggers)
    {
        // Exposes the verification part of the options as a service of its own, which the worker's
        // factory below asks for by type.
        services.AddSingleton(provider => LeaderboardHost.OptionsOf(provider).Verification);
        services.AddSingleton<IVerificationStorage>(provider =>
        {
            var options = LeaderboardHost.OptionsOf(provider);
            return LeaderboardHost.IsSqlite(options)
                ? new SqliteVerificationStore(SqliteVerificationStore.PathBeside(options.SqlitePath), time)
                : new RedisVerificationStore(options.Redis!, options.RedisKeyPrefix, time);
        });
        // Both interfaces resolve to the one IVerificationStorage singleton, so tickets and games
        // share a store and the single InitializeAsync in StartAsync covers both.
        services.AddSingleton<ITicketLedger>(provider => provider.GetRequiredService<IVerificationStorage>());
        services.AddSingleton<IVerifiedGames>(provider => provider.GetRequiredService<IVerificationStorage>());
        // TryAdd keeps an archive that was registered before this call; NoRecordArchive is only
        // the default. The line of jobs below is registered the same way.
        services.TryAddSingleton<IVerifiedRecordArchive, NoRecordArchive>();
        services.AddSingleton<IVerificationWorker>(provider => new VerificationWorker(
            provider.GetRequiredService<BoardOperations>(),
            provider.GetRequiredService<IVerifiedGames>(),
            provider.GetRequiredService<IVerifiedRecordArchive>(),
            provider.GetRequiredService<VerificationOptions>(),
            loggers.CreateLogger("BrickVolley.Leaderboard.Verification")));
        // Over SQLite the jobs wait in this process; over Redis in a stream every instance reads, so a burst spreads
        // over all of them and the jobs of an instance that dies are taken over by another.
        services.TryAddSingleton<IVerificationLine>(provider =>
        {
            var all = LeaderboardHost.OptionsOf(provider);
            var options = all.Verification;
            var logger = loggers.CreateLogger("BrickVolley.Leaderboard.Verification");
            return LeaderboardHost.IsSqlite(all)
                ? new LocalVerificationLine(provider.GetRequiredService<IVerificationWorker>(), options.EffectiveWorkers, options.QueueCapacity, logger)
                : new RedisStreamVerificationLine(
                    all.Redis!, all.RedisKeyPrefix, provider.GetRequiredService<IVerificationWorker>(),
                    options.Stream.ToSettings(options.EffectiveWorkers, options.QueueCapacity, all.RedisWaitReplicas, all.RedisWaitTimeoutMilliseconds),
                    logger, time);
        });
        services.AddSingleton(provider =>
        {
            var options = LeaderboardHost.OptionsOf(provider);
            var verification = options.Verification;
            // With no board taking verified games, tickets is null and ResolveSecret does not run,
            // so no secret file is made.
            var tickets = options.IssuesTickets()
                ? new GameTickets(ResolveSecret(options), time, TimeSpan.FromMinutes(verification.TicketLifetimeMinutes))
                : null;
            return new VerificationServices(
                tickets, provider.GetRequiredService<ITicketLedger>(), provider.GetRequiredService<IVerificationLine>(), verification);
        });
    }

    /// <summary>Opens the verification storage and builds the handlers' services, before the first request.</summary>
    public static async Task StartAsync(IServiceProvider services)
    {
        // Initialization comes before anything that uses the storage, such as the resume below.
        var storage = services.GetRequiredService<IVerificationStorage>();
        await storage.InitializeAsync().ConfigureAwait(false);
        if (storage is SqliteVerificationStore sqlite)
        {
            // Must follow InitializeAsync: RestrictDatabase passes over files that do not exist
            // yet, so an earlier call would leave a new database with its default permissions.
            PrivateFiles.RestrictDatabase(sqlite.FilePath);
            // The type is tested because another IVerificationLine may have been registered first;
            // such a line is not resumed here.
            if (services.GetRequiredService<IVerificationLine>() is LocalVerificationLine local)
            {
                await local.ResumeAsync(sqlite).ConfigureAwait(false);
            }
        }

        // The result is dropped; resolving builds the singleton now, so a ticket secret that
        // cannot be read or written fails the start instead of a request.
        services.GetRequiredService<VerificationServices>();
        // With no board taking verified games no job can come: the stream's workers are not started.
        if (services.GetRequiredService<IVerificationLine>() is RedisStreamVerificationLine stream && LeaderboardHost.OptionsOf(services).IssuesTickets())
        {
            await stream.StartAsync(CancellationToken.None).ConfigureAwait(false);
        }
    }

    /// <summary>The settings check of verified games, run with the others at start.</summary>
    public static void Check(LeaderboardOptions options, List<string> problems)
    {
        var verification = options.Verification;
        // A secret that is set must parse for either store. A missing one is a problem only off
        // SQLite and only when some board issues tickets, since a SQLite server can make its own
        // in ResolveSecret.
        if (verification.TicketSecret is not null && !GameTickets.TryParseSecret(verification.TicketSecret, out _))
        {
            problems.Add($"Leaderboard:Verification:TicketSecret is not base64 of at least {GameTickets.MinSecretBytes} bytes");
        }
        else if (!LeaderboardHost.IsSqlite(options) && options.IssuesTickets() && verification.TicketSecret is null)
        {
            problems.Add("Leaderboard:Verification:TicketSecret must be set with the redis store when a board takes verified games (base64 of 32 random bytes, e.g. from openssl rand -base64 32): every instance must accept the others' tickets");
        }

        // The stream settings are used only by the Redis line, so a SQLite server is not stopped
        // by them. They are checked against the replay time limit, which is passed in.
        if (!LeaderboardHost.IsSqlite(options))
        {
            problems.AddRange(verification.Stream.Problems(verification.MaxReplayMilliseconds));
        }

        // The upper bound is seven days: 7 * 24 * 60 = 10080 minutes, the figure in the message.
        // Both ends are allowed.
        if (verification.TicketLifetimeMinutes is < 1 or > 7 * 24 * 60)
        {
            problems.Add("Leaderboard:Verification:TicketLifetimeMinutes must be 1 to 10080");
        }

        if (verification.WaitMilliseconds is < 0 or > 60_000)
        {
            problems.Add("Leaderboard:Verification:WaitMilliseconds must be 0 to 60000");
        }

        // Two settings share one message, so it appears once even if both are wrong. Workers may
        // be 0, but the queue must hold at least one job; the factories pass on EffectiveWorkers,
        // not this raw number.
        if (verification.Workers is < 0 or > 1024 || verification.QueueCapacity is < 1 or > 1_000_000)
        {
            problems.Add("Leaderboard:Verification:Workers must be 0 to 1024 and QueueCapacity 1 to 1000000");
        }

        // The tick limit has only a lower bound, while the time limit is also capped at 600000 ms,
        // ten minutes.
        if (verification.MaxReplayTicks < 1 || verification.MaxReplayMilliseconds is < 1 or > 600_000)
        {
            problems.Add("Leaderboard:Verification:MaxReplayTicks must be positive and MaxReplayMilliseconds 1 to 600000");
        }
    }

    /// <summary>
    /// Gives the configured secret if it parses, otherwise the one kept in a file. Once Check has
    /// passed, the fallback is reached only with SQLite and an unset secret, which is why
    /// SqlitePath can be relied on there.
    /// </summary>
    private static byte[] ResolveSecret(LeaderboardOptions options)
    {
        if (GameTickets.TryParseSecret(options.Verification.TicketSecret, out var configured))
        {
            return configured;
        }

        // SQLite: a secret of the server's own, kept beside its database (the settings check asks Redis for one).
        var folder = Path.GetDirectoryName(Path.GetFullPath(options.SqlitePath))!;
        // The path is made absolute first so that a bare file name still yields a folder:
        // "boards.db" started in /srv/game gives /srv/game, where GetDirectoryName alone would
        // give an empty string.
        return TicketSecretFile.LoadOrCreate(folder);
    }
}
