/*
 * Wires the service together in two phases: AddServices fills the container, then UsePipeline lays
 * middleware and routes over the built application. The factories registered here run when their
 * service is first asked for, and they read the settings through OptionsOf, so bad settings throw
 * there before a store or limiter is made from them. Store, keys and board operations are
 * singletons shared by the request handlers. The two phases depend on each other: the rate limiter
 * configured in the first reads route values that exist only because the second puts routing ahead
 * of it.
 */
using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Http;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Storage;
using BrickVolley.Leaderboard.Storage.Redis;
using BrickVolley.Leaderboard.Storage.Sqlite;
using BrickVolley.Leaderboard.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace BrickVolley.Leaderboard.Hosting;

/// <summary>Sets up the service on a web application: its services, its middleware and its routes.</summary>
public static class LeaderboardHost
{
    public const string HealthPath = "/health";

    /// <summary>
    /// Trims and ignores case just as CreateStore does, so " SQLite " counts as sqlite in both.
    /// Change the two together, or this answer and the store really made can differ.
    /// </summary>
    public static bool IsSqlite(LeaderboardOptions options) => options.Store.Trim().Equals("sqlite", StringComparison.OrdinalIgnoreCase);

    /// <summary>Makes the store the options name; it still has to be initialised.</summary>
    public static ILeaderboardStore CreateStore(LeaderboardOptions options, ILoggerFactory loggers, bool setAsideCorrupt)
    {
        // The name is trimmed and upper-cased first, so "Redis " selects the Redis arm. An unset
        // Redis connection string or an unknown store name throws here, before any store object
        // exists.
        return options.Store.Trim().ToUpperInvariant() switch
        {
            "SQLITE" => new SqliteLeaderboardStore(
                options.SqlitePath, options.SqliteFullSync, setAsideCorrupt, loggers.CreateLogger<SqliteLeaderboardStore>()),
            "REDIS" => new RedisLeaderboardStore(
                options.Redis ?? throw new InvalidOperationException("Leaderboard:Redis must hold a connection string when Leaderboard:Store is redis"),
                options.RedisKeyPrefix,
                options.RedisWaitReplicas,
                options.RedisWaitTimeoutMilliseconds),
            _ => throw new InvalidOperationException($"Leaderboard:Store \"{options.Store}\" is neither sqlite nor redis"),
        };
    }

    /// <summary>
    /// Adds the service: its settings check (run at start), the store, the board operations and what the handlers
    /// need. The caller registers the <see cref="LeaderboardOptions"/> themselves (bound or given); nothing reads
    /// them before the check has passed.
    /// </summary>
    public static void AddServices(
        IServiceCollection services, Func<LeaderboardOptions, ServerKeys> resolveKeys, TimeProvider time, ILoggerFactory loggers, bool setAsideCorrupt)
    {
        services.AddSingleton<IValidateOptions<LeaderboardOptions>, LeaderboardOptionsValidator>();
        // Checks the settings as the host starts rather than at the first request. The validator
        // also runs when the options value is first built, so a factory that asks earlier gets the
        // same exception.
        services.AddOptions<LeaderboardOptions>().ValidateOnStart();
        // Resolved once and kept, so the public ids and the access keys below are built from the
        // same ServerKeys.
        services.AddSingleton(provider => resolveKeys(OptionsOf(provider)));
        services.AddSingleton(provider => CreateStore(OptionsOf(provider), loggers, setAsideCorrupt));
        services.AddSingleton(provider =>
        {
            var options = OptionsOf(provider);
            return new BoardOperations(
                options.EffectiveBoards().Select(BoardSetup.FromOptions),
                provider.GetRequiredService<ILeaderboardStore>(),
                time,
                TimeSpan.FromMilliseconds(options.TopPageCacheMilliseconds),
                options.PageCacheSize);
        });
        // The secret arrives as text and is decoded here. A malformed or short one throws when
        // PublicUserIds is first resolved, and EndpointServices, which needs it, then cannot be
        // built either.
        services.AddSingleton(provider => PublicUserIds.TryParseKey(provider.GetRequiredService<ServerKeys>().PublicIdKey, out var secret)
            ? new PublicUserIds(secret)
            : throw new InvalidOperationException("the public id secret is not base64 of at least 32 bytes"));
        services.AddSingleton(provider =>
        {
            var options = OptionsOf(provider);
            var keys = provider.GetRequiredService<ServerKeys>();
            return new EndpointServices(
                provider.GetRequiredService<BoardOperations>(),
                new AccessKeys(keys.AppKeys, keys.LaunchingAppKeys, options.AdminKey),
                SettingsOf(options),
                provider.GetRequiredService<PublicUserIds>());
        });
        Verification.Archive.RecordArchiveSetup.AddServices(services, loggers);
        VerificationSetup.AddServices(services, time, loggers);
        services.AddHostedService(provider => new LeaderboardStartup(provider, loggers.CreateLogger("BrickVolley.Leaderboard")));
        services.AddRoutingCore();
        services.AddHealthChecks().AddCheck<StoreHealthCheck>("store");
        TrustedProxies.AddServices(services);
        // The descriptor limit and the number already open are read when this singleton is first
        // resolved, so they are a snapshot of that moment and are not measured again.
        services.AddSingleton(provider => new ConnectionLimits(
            OptionsOf(provider).Connections, ConnectionLimits.ReadDescriptorLimit(), ConnectionLimits.CountOpenDescriptors(),
            OptionsOf(provider).KnownProxies));
        // Configured through the options system because the values come from container services,
        // which do not exist yet while services are being registered.
        services.AddOptions<KestrelServerOptions>().Configure<ConnectionLimits, IOptions<LeaderboardOptions>>((kestrel, limits, configured) =>
        {
            kestrel.Limits.MaxConcurrentConnections = limits.Max;
            kestrel.Limits.KeepAliveTimeout = limits.KeepAlive;
            var http2 = configured.Value.Connections.Http2;
            kestrel.ConfigureEndpointDefaults(listen =>
            {
                listen.Protocols = http2 ? HttpProtocols.Http1AndHttp2 : HttpProtocols.Http1;
                // This is connection middleware: it runs once per accepted connection, before any
                // HTTP is parsed, so no forwarded header can be read at this point.
                listen.Use(limits.LimitPerAddress);
            });
        });
        // Registers only the limiter's services. Its rules are set in the next statement, where
        // the checked settings can be injected.
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<IOptions<LeaderboardOptions>>((limiter, configured) =>
        {
            var limits = configured.Value.RateLimit;
            var chain = new List<PartitionedRateLimiter<HttpContext>>();
            if (limits.PermitsPerSecond > 0)
            {
                // One token bucket per client address. With the defaults, 60 requests may come at
                // once, then 20 a second, and an empty bucket is full again after 3 seconds. With
                // no queue, a request that finds no token is refused immediately. Requests without
                // an address share the IPAddress.None bucket. The bucket size is raised to at
                // least 1 because the limiter rejects a limit of zero.
                chain.Add(PartitionedRateLimiter.Create<HttpContext, IPAddress>(context =>
                    RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress ?? IPAddress.None, _ =>
                        new TokenBucketRateLimiterOptions
                        {
                            TokenLimit = Math.Max(1, limits.Burst),
                            TokensPerPeriod = limits.PermitsPerSecond,
                            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                            QueueLimit = 0,
                            AutoReplenishment = true,
                        })));
            }

            // Per user id on submissions, so many addresses cannot write one player's row faster than one could.
            if (limits.SubmitsPerUserPerMinute > 0)
            {
                // The bucket gains one token per period, and the period is derived from the rate:
                // 30 a minute gives 1.0 / 30 minute, or 2 seconds per token. The 1.0 matters,
                // since integer division would give zero. The key is the user id alone, so one
                // user's POSTs to different boards draw on the same bucket. Requests that are not
                // POSTs, or whose route has no userId, pass without a limit.
                chain.Add(PartitionedRateLimiter.Create<HttpContext, string>(context =>
                    HttpMethods.IsPost(context.Request.Method) && context.Request.RouteValues["userId"] is string userId
                        ? RateLimitPartition.GetTokenBucketLimiter(userId, _ => new TokenBucketRateLimiterOptions
                        {
                            TokenLimit = Math.Max(1, limits.SubmitBurstPerUser),
                            TokensPerPeriod = 1,
                            ReplenishmentPeriod = TimeSpan.FromMinutes(1.0 / limits.SubmitsPerUserPerMinute),
                            QueueLimit = 0,
                            AutoReplenishment = true,
                        })
                        : RateLimitPartition.GetNoLimiter("")));
            }

            // With both rates at 0 no global limiter is set, and the middleware lets requests
            // through.
            if (chain.Count == 0)
            {
                return;
            }

            // The chain asks the address limiter first, so a request it refuses costs the user no
            // token. The reverse does not hold: a request refused for its user has already spent
            // an address token.
            limiter.GlobalLimiter = chain.Count == 1 ? chain[0] : PartitionedRateLimiter.CreateChained([.. chain]);
            limiter.OnRejected = static (rejected, _) =>
            {
                var context = rejected.HttpContext;
                var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : TimeSpan.FromSeconds(1);
                // Whole seconds, rounded up so that a client that obeys does not return too early:
                // 1.4 seconds becomes 2, and anything shorter than a second becomes 1.
                context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                return new ValueTask(LeaderboardEndpoints.WriteRefusalAsync(
                    context, ResultCode.RateLimited, LeaderboardEndpoints.QueryTransactionId(context.Request)));
            };
        });
    }

    public static void UsePipeline(WebApplication app)
    {
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("BrickVolley.Leaderboard");
        // Goes first so that the failure log and the per-address limiter, both further in, see the
        // client address as it stands after proxy handling.
        TrustedProxies.Use(app);
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            // The handler logs one line with the key masked; the framework's own entry (with the whole request) is left out.
            SuppressDiagnosticsCallback = static _ => true,
            ExceptionHandler = context =>
            {
                var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
                // The path is masked before it is logged because it can carry an app key. If the
                // feature holds no error, the text is just ": " and nothing throws.
                LeaderboardLog.RequestFailed(logger,
                    context.Request.Method, AppKeyMask.MaskPath(context.Request.Path.Value), context.Connection.RemoteIpAddress?.ToString(),
                    error?.GetType().Name + ": " + error?.Message);
                return LeaderboardEndpoints.WriteRefusalAsync(
                    context, ResultCode.ServerError, LeaderboardEndpoints.QueryTransactionId(context.Request));
            },
        });
        // Runs only for error statuses whose response has no body yet, such as an unmatched route,
        // so refusals already written by the handlers are left as they are.
        app.UseStatusCodePages(static pages =>
        {
            var context = pages.HttpContext;
            context.Response.ContentType = "application/json; charset=utf-8";
            return JsonHeaderOnly(context, ResultCode.BadParameter);
        });
        // Must come before UseRouting, which matches on the path as this step leaves it. The
        // explicit UseRouting call matters too: without it, WebApplication would put routing at
        // the front of the pipeline.
        app.Use(PathNormalisation.Middleware);
        app.UseRouting();
        // Has to follow routing: the per-user limiter reads userId from the route values, and
        // before routing it would find none and limit nobody. The global limiter covers the health
        // path as well, so probes spend tokens of their address.
        app.UseRateLimiter();
        app.MapHealthChecks(HealthPath);
        LeaderboardEndpoints.Map(app);
        RecordEndpoints.Map(app);
        app.MapBoardPages();
    }

    /// <summary>The checked settings; throws <see cref="OptionsValidationException"/> naming every problem.</summary>
    public static LeaderboardOptions OptionsOf(IServiceProvider services) =>
        services.GetRequiredService<IOptions<LeaderboardOptions>>().Value;

    /// <summary>
    /// Called once, while the EndpointServices singleton is built, so the handlers keep answering
    /// with these copied values for the life of the process.
    /// </summary>
    private static EndpointSettings SettingsOf(LeaderboardOptions options)
    {
        var client = options.Launching;
        return new EndpointSettings(
            options.MaxBodyBytes,
            options.MaxPageSize,
            options.MaxUsersPerRequest,
            new Client
            {
                CurrentVersion = client.CurrentVersion,
                AndroidUrl = client.AndroidUrl,
                IosUrl = client.IosUrl,
                ForceUpdate = client.ForceUpdate,
                UsePopup = client.UsePopup,
                UseNotice = client.UseNotice,
                Notification = client.Notification,
                Notification2 = client.Notification2,
                Notification3 = client.Notification3,
                NoticeCount = client.NoticeCount,
            },
            new ResponseGeoLocation
            {
                City = options.Geo.City,
                Country = new Country { Name = options.Geo.CountryName, Code = options.Geo.CountryCode },
            });
    }

    // Status-code pages keep their status (404, 405) but carry the JSON header instead of an error page.
    private static Task JsonHeaderOnly(HttpContext context, int code)
    {
        // Doubled braces are literal JSON braces, single ones insert values. The message goes in
        // without escaping, so the text for a code passed here must not contain quotes,
        // backslashes or control characters.
        var body = string.Create(CultureInfo.InvariantCulture,
            $"{{\"header\":{{\"resultCode\":{code},\"resultMessage\":\"{ResultCode.MessageOf(code)}\",\"isSuccessful\":false}},\"transactionId\":0}}");
        return context.Response.WriteAsync(body);
    }

    private sealed class StoreHealthCheck(ILeaderboardStore store) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            try
            {
                return await store.PingAsync(cancellationToken).ConfigureAwait(false)
                    ? HealthCheckResult.Healthy()
                    : HealthCheckResult.Unhealthy("the store did not answer");
            }
            catch (Exception error)
            {
                // A store that throws, cancellation included, is reported as unhealthy instead of
                // failing the health request. Only the exception's type name goes into the result,
                // not its message.
                return HealthCheckResult.Unhealthy("the store failed: " + error.GetType().Name);
            }
        }
    }
}
