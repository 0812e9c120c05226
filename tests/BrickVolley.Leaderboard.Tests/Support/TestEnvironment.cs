namespace BrickVolley.Leaderboard.Tests.Support;

/// <summary>
/// Whether the Redis the tests need is here. `.ci/run` starts one on the loopback and names it in
/// BRICKVOLLEY_TEST_REDIS ("127.0.0.1:port"); without it the Redis cases skip with the reason, and under
/// CI=true they fail, because CI must run every engine.
/// </summary>
internal static class TestEnvironment
{
    public const string RedisVariable = "BRICKVOLLEY_TEST_REDIS";

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string RequireRedis()
    {
        var address = Environment.GetEnvironmentVariable(RedisVariable);
        if (!string.IsNullOrWhiteSpace(address))
        {
            return address;
        }

        const string reason = $"no Redis: set {RedisVariable} to a test Redis (127.0.0.1:port), as .ci/run does";
        if (IsCi)
        {
            throw new InvalidOperationException("CI=true but " + reason);
        }

        throw new SkipException(reason);
    }

    /// <summary>
    /// A client configuration for <paramref name="address"/> that waits 20 s, not the client's 5, for a connect or an
    /// answer: the suite runs dozens of servers at once on a machine that may be busy.
    /// </summary>
    public static string Patient(string address) => address + ",connectTimeout=20000,asyncTimeout=20000,syncTimeout=20000";
}
