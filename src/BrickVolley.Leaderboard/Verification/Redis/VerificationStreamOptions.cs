namespace BrickVolley.Leaderboard.Verification.Redis;

/// <summary>
/// The Redis Stream line's own settings ("Leaderboard:Verification:Stream"). The workers, the request's wait and the
/// queue's capacity are the settings every line shares; over Redis the capacity counts the jobs in the stream, over
/// every instance.
/// </summary>
public sealed class VerificationStreamOptions
{
    /// <summary>
    /// How long a job may sit unanswered with the instance that took it before another takes it over, in
    /// milliseconds. Longer than a replay may take (MaxReplayMilliseconds), or a live instance's jobs are taken
    /// over and checked twice.
    /// </summary>
    public int ClaimIdleMilliseconds { get; set; } = 30_000;

    /// <summary>How many times one job is handed out before it is dropped with a log line (a record that kills its checker).</summary>
    public int MaxDeliveries { get; set; } = 5;

    /// <summary>How long a finished job's result is kept for the request waiting on it, in seconds.</summary>
    public int ResultLifetimeSeconds { get; set; } = 600;

    /// <summary>
    /// The line's settings with <paramref name="workers"/> workers, room for <paramref name="capacity"/> jobs, and the
    /// store's replica confirmation (<paramref name="waitReplicas"/> within <paramref name="waitTimeoutMilliseconds"/>).
    /// </summary>
    public StreamLineSettings ToSettings(int workers, int capacity, int waitReplicas = 0, int waitTimeoutMilliseconds = 1000) => new(
        workers, capacity, TimeSpan.FromMilliseconds(ClaimIdleMilliseconds), MaxDeliveries, TimeSpan.FromSeconds(ResultLifetimeSeconds),
        WaitReplicas: waitReplicas, WaitTimeoutMilliseconds: waitTimeoutMilliseconds);

    /// <summary>What is wrong with the settings, one line each, given the longest a replay may take.</summary>
    public IEnumerable<string> Problems(int maxReplayMilliseconds)
    {
        if (ClaimIdleMilliseconds <= maxReplayMilliseconds)
        {
            yield return "Leaderboard:Verification:Stream:ClaimIdleMilliseconds must be longer than Leaderboard:Verification:MaxReplayMilliseconds "
                + "(a live instance's jobs would be taken over mid-check)";
        }

        if (MaxDeliveries < 1)
        {
            yield return "Leaderboard:Verification:Stream:MaxDeliveries must be at least 1";
        }

        if (ResultLifetimeSeconds < 1)
        {
            yield return "Leaderboard:Verification:Stream:ResultLifetimeSeconds must be at least 1";
        }
    }
}
