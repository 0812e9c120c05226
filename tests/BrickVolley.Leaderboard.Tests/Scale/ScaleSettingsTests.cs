/*
 * Binds scale-out settings from configuration keys and runs the options validator on values it
 * must refuse. The first test goes through the configuration binder and the proxy parser; the
 * others fill LeaderboardOptions directly and look for a problem line that names the bad setting.
 */
using BrickVolley.Leaderboard.Hosting;
using Microsoft.Extensions.Configuration;

namespace BrickVolley.Leaderboard.Tests.Scale;

/// <summary>The scale-out settings as an operator writes them, and the ones the start refuses.</summary>
public sealed class ScaleSettingsTests
{
    [Fact]
    public void WaitReplicas_sits_under_the_connection_string_and_both_are_read()
    {
        // Leaderboard:Redis holds a value and has child keys at once, which configuration allows;
        // the binding must read both.
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Leaderboard:Redis"] = "10.0.0.1:6379,10.0.0.2:6379",
            ["Leaderboard:Redis:WaitReplicas"] = "1",
            ["Leaderboard:Redis:WaitTimeoutMilliseconds"] = "250",
            ["Leaderboard:KnownProxies:0"] = "10.0.0.5",
            ["Leaderboard:KnownProxies:1"] = "192.168.0.0/16",
        }).Build();

        var options = configuration.GetSection(LeaderboardOptions.SectionName).Get<LeaderboardOptions>()!;

        Assert.Equal("10.0.0.1:6379,10.0.0.2:6379", options.Redis);
        Assert.Equal(1, options.RedisWaitReplicas);
        Assert.Equal(250, options.RedisWaitTimeoutMilliseconds);
        // The parser sorts entries by form: a plain address goes to proxies, one with a prefix
        // length to networks.
        var (proxies, networks) = TrustedProxies.Parse(options.KnownProxies);
        Assert.Equal("10.0.0.5", Assert.Single(proxies).ToString());
        Assert.Equal("192.168.0.0/16", Assert.Single(networks).ToString());
    }

    /// <summary>
    /// Each row expects its own bad value to be named; a prefix length of 99, for example, is
    /// beyond the 32 bits of an IPv4 address.
    /// </summary>
    [Theory]
    [InlineData(-1, 1000, "127.0.0.1", "WaitReplicas")]
    [InlineData(1, 0, "127.0.0.1", "WaitTimeoutMilliseconds")]
    [InlineData(0, 1000, "proxy.internal", "proxy.internal")]
    [InlineData(0, 1000, "10.0.0.0/99", "10.0.0.0/99")]
    public void Settings_that_cannot_work_are_named(int waitReplicas, int waitTimeout, string proxy, string named)
    {
        var options = new LeaderboardOptions
        {
            RedisWaitReplicas = waitReplicas,
            RedisWaitTimeoutMilliseconds = waitTimeout,
            KnownProxies = [proxy],
        };

        Assert.Contains(LeaderboardOptionsValidator.Check(options), line => line.Contains(named, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row spoils one value and leaves the other two acceptable. The first sets the idle time
    /// equal to the 10,000 ms replay limit fixed below, so equality is already refused: a job must
    /// stay idle for longer than a replay may take.
    /// </summary>
    [Theory]
    [InlineData(10_000, 5, 600, "ClaimIdleMilliseconds")]
    [InlineData(30_000, 0, 600, "MaxDeliveries")]
    [InlineData(30_000, 5, 0, "ResultLifetimeSeconds")]
    public void Stream_settings_that_cannot_work_are_named_over_redis(int claimIdle, int deliveries, int resultSeconds, string named)
    {
        var options = new LeaderboardOptions { Store = "redis", Redis = "127.0.0.1:6379" };
        options.Verification.MaxReplayMilliseconds = 10_000;
        options.Verification.Stream.ClaimIdleMilliseconds = claimIdle;
        options.Verification.Stream.MaxDeliveries = deliveries;
        options.Verification.Stream.ResultLifetimeSeconds = resultSeconds;

        var problems = LeaderboardOptionsValidator.Check(options);
        Assert.Contains(problems, line => line.Contains(named, StringComparison.Ordinal));
        // Exactly one stream line may appear, so the two good values of the row must not be
        // reported along with the bad one.
        Assert.Single(problems, line => line.Contains("Verification:Stream", StringComparison.Ordinal));
    }
}
