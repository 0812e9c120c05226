/*
 * Checks that two servers sharing one Redis act as one site: a score posted to the first must show
 * on the second, with the same player link. Both get identical options, including the key prefix
 * and public id key, and page caching is off. The test needs a Redis named by an environment
 * variable, and afterwards it deletes the keys under its own prefix.
 */
using System.Net;
using System.Text.RegularExpressions;
using BrickVolley.Web.Tests.Support;
using StackExchange.Redis;

namespace BrickVolley.Web.Tests;

/// <summary>Two server instances over one Redis, as a scaled-out deployment runs them: both serve the same pages.</summary>
public sealed partial class TwoInstancePageTests
{
    private const string RedisVariable = "BRICKVOLLEY_TEST_REDIS";
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// SkippableFact turns the SkipException into a skipped result; under a plain Fact it would
    /// count as a failure. With CI=true a missing Redis throws an ordinary exception instead, so
    /// the test cannot drop out unnoticed.
    /// </summary>
    [SkippableFact]
    public async Task AChangeThroughOneInstanceShowsOnTheOtherWithTheSamePlayerLinks()
    {
        var redis = Environment.GetEnvironmentVariable(RedisVariable);
        if (string.IsNullOrWhiteSpace(redis))
        {
            const string reason = $"no Redis: set {RedisVariable} to a test Redis (127.0.0.1:port), as .ci/run does";
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidOperationException("CI=true but " + reason);
            }

            throw new SkipException(reason);
        }

        // A new prefix for each run keeps its keys apart from other data in the same Redis and
        // tells the cleanup which keys to delete.
        var prefix = "bvweb-" + Guid.NewGuid().ToString("N");
        // Bytes 1 to 32 in Base64, a fixed value handed to both instances, which are expected to
        // produce equal player links.
        var secret = Convert.ToBase64String(Enumerable.Range(1, 32).Select(i => (byte)i).ToArray());
        try
        {
            void Shared(BrickVolley.Leaderboard.Hosting.LeaderboardOptions options)
            {
                options.Store = "redis";
                options.Redis = redis;
                options.RedisKeyPrefix = prefix;
                options.PublicIdKey = secret;
                options.Web.CacheMilliseconds = 0;
            }

            // Both servers are declared inside the try, so they have stopped before the finally
            // block looks for keys and cannot write more behind it.
            await using var east = await WebServer.StartAsync(Shared);
            await using var west = await WebServer.StartAsync(Shared);
            using var body = new StringContent("{\"extra\":\"kr|Eve\",\"score\":321,\"transactionId\":1}", System.Text.Encoding.UTF8, "application/json");
            using var submitted = await Http.PostAsync(
                east.BaseAddress + "leaderboard/v2.0/appkeys/" + WebServer.AppKey + "/factors/1/users/east-user/score-with-extra", body);
            Assert.Contains("\"resultCode\":0", await submitted.Content.ReadAsStringAsync(), StringComparison.Ordinal);

            var eastPage = await Http.GetStringAsync(east.BaseAddress);
            var westPage = await Http.GetStringAsync(west.BaseAddress);
            Assert.Contains(">Eve</a>", westPage, StringComparison.Ordinal);
            var link = PlayerLink().Match(eastPage).Groups[1].Value;
            Assert.Equal(link, PlayerLink().Match(westPage).Groups[1].Value);

            // Opens the link found on the east page at the west instance, so the link must work
            // there and not merely look the same.
            using var player = await Http.GetAsync(west.BaseAddress + link.TrimStart('/'));
            Assert.Equal(HttpStatusCode.OK, player.StatusCode);
            Assert.Contains("321 score", await player.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        finally
        {
            // Cleanup opens its own connection, as the servers are gone by now, and runs after a
            // failed assertion too.
            await using var connection = await ConnectionMultiplexer.ConnectAsync(redis);
            var server = connection.GetServer(connection.GetEndPoints()[0]);
            var keys = new List<RedisKey>();
            // Relies on stored keys beginning with the prefix and a colon. Only the first endpoint
            // is scanned, which suits a single test Redis.
            await foreach (var key in server.KeysAsync(pattern: prefix + ":*", pageSize: 1000))
            {
                keys.Add(key);
            }

            // A run that failed before storing anything leaves no keys, and the delete is then
            // skipped.
            if (keys.Count > 0)
            {
                await connection.GetDatabase().KeyDeleteAsync([.. keys]);
            }
        }
    }

    /// <summary>
    /// Group 1 is the path up to the closing quote, and Match returns the first such link on the
    /// page.
    /// </summary>
    [GeneratedRegex("href=\"(/players/[^\"]+)\"")]
    private static partial Regex PlayerLink();
}
