using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using BrickVolley.Leaderboard.Http;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Storage;
using BrickVolley.Leaderboard.Storage.Redis;
using BrickVolley.Leaderboard.Storage.Sqlite;
using BrickVolley.Leaderboard.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard.Hosting;

/// <summary>Sets up the service on a web application: its services, its middleware and its routes.</summary>
public static class LeaderboardHost
{
    public const string HealthPath = "/health";

    /// <summary>Makes the store the options name; it still has to be initialised.</summary>
    public static ILeaderboardStore CreateStore(LeaderboardOptions options, ILoggerFactory loggers, bool setAsideCorrupt)
    {
        return options.Store.Trim().ToUpperInvariant() switch
        {
            "SQLITE" => new SqliteLeaderboardStore(
                options.SqlitePath, options.SqliteFullSync, setAsideCorrupt, loggers.CreateLogger<SqliteLeaderboardStore>()),
            "REDIS" => new RedisLeaderboardStore(
                options.Redis ?? throw new InvalidOperationException("Leaderboard:Redis must hold a connection string when Leaderboard:Store is redis"),
                options.RedisKeyPrefix),
            _ => throw new InvalidOperationException($"Leaderboard:Store \"{options.Store}\" is neither sqlite nor redis"),
        };
    }

    public static void AddServices(IServiceCollection services, LeaderboardRuntime runtime)
    {
        services.AddSingleton(runtime);
        services.AddSingleton(runtime.Store);
        services.AddRoutingCore();
        services.AddHealthChecks().AddCheck<StoreHealthCheck>("store");
        var limits = runtime.Options.RateLimit;
        if (limits.PermitsPerSecond > 0)
        {
            services.AddRateLimiter(limiter =>
            {
                limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, IPAddress>(context =>
                    RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress ?? IPAddress.None, _ =>
                        new TokenBucketRateLimiterOptions
                        {
                            TokenLimit = Math.Max(1, limits.Burst),
                            TokensPerPeriod = limits.PermitsPerSecond,
                            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                            QueueLimit = 0,
                            AutoReplenishment = true,
                        }));
                limiter.OnRejected = static (rejected, _) =>
                {
                    var context = rejected.HttpContext;
                    context.Response.Headers.RetryAfter = "1";
                    return new ValueTask(LeaderboardEndpoints.WriteRefusalAsync(
                        context, ResultCode.RateLimited, LeaderboardEndpoints.QueryTransactionId(context.Request)));
                };
            });
        }
    }

    public static void UsePipeline(WebApplication app)
    {
        var runtime = app.Services.GetRequiredService<LeaderboardRuntime>();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("BrickVolley.Leaderboard");
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            // The handler logs one line with the key masked; the framework's own entry (with the whole request) is left out.
            SuppressDiagnosticsCallback = static _ => true,
            ExceptionHandler = context =>
            {
                var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
                LeaderboardLog.RequestFailed(logger,
                    context.Request.Method, AppKeyMask.MaskPath(context.Request.Path.Value), error?.GetType().Name + ": " + error?.Message);
                return LeaderboardEndpoints.WriteRefusalAsync(
                    context, ResultCode.ServerError, LeaderboardEndpoints.QueryTransactionId(context.Request));
            },
        });
        app.UseStatusCodePages(static pages =>
        {
            var context = pages.HttpContext;
            context.Response.ContentType = "application/json; charset=utf-8";
            return JsonHeaderOnly(context, ResultCode.BadParameter);
        });
        app.Use(PathNormalisation.Middleware);
        app.UseRouting();
        if (runtime.Options.RateLimit.PermitsPerSecond > 0)
        {
            app.UseRateLimiter();
        }

        app.MapHealthChecks(HealthPath);
        LeaderboardEndpoints.Map(app);
        app.MapBoardPages();
    }

    // Status-code pages keep their status (404, 405) but carry the JSON header instead of an error page.
    private static Task JsonHeaderOnly(HttpContext context, int code)
    {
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
                return HealthCheckResult.Unhealthy("the store failed: " + error.GetType().Name);
            }
        }
    }
}
