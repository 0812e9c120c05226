namespace BrickVolley.Leaderboard.Verification.Redis;

/// <summary>How the Redis Stream line of verification jobs runs on one instance.</summary>
/// <param name="Workers">Jobs this instance verifies at once (the same setting as the local line's, cores - 1 by default).</param>
/// <param name="MaxPending">
/// Jobs the stream may hold, queued and in hand together, over every instance; a submission past it is refused with
/// <see cref="Protocol.ResultCode.RateLimited"/> instead of growing Redis without bound.
/// </param>
/// <param name="ClaimIdle">
/// How long a job may sit with an instance that took it before another instance takes it over (the first is taken to
/// be dead). Longer than a replay's time budget, so a live instance's job is not taken from it mid-check.
/// </param>
/// <param name="MaxDeliveries">
/// How many times one job may be handed out; a job that keeps killing or stalling its instances is dropped with a
/// log line after that, so it cannot go round for ever.
/// </param>
/// <param name="ResultLifetime">How long a finished job's result is kept for the request waiting on it and for late claims.</param>
/// <param name="PollInterval">How often an idle worker looks at the stream when no notice of a new job has come.</param>
/// <param name="ForgetConsumersAfter">
/// How long a consumer that holds nothing may stay silent before a starting instance removes it from the group (a live
/// one looks at the stream every <paramref name="PollInterval"/>, and comes back by itself if removed).
/// </param>
/// <param name="WaitReplicas">
/// How many replicas must hold a job before its request goes on (WAIT after the job is added, as the store does after
/// every change: Leaderboard:Redis:WaitReplicas); 0 sends no WAIT.
/// </param>
/// <param name="WaitTimeoutMilliseconds">How long that WAIT may take before the request fails with a server error.</param>
public sealed record StreamLineSettings(
    int Workers,
    int MaxPending = 5_000,
    TimeSpan? ClaimIdle = null,
    int MaxDeliveries = 3,
    TimeSpan? ResultLifetime = null,
    TimeSpan? PollInterval = null,
    TimeSpan? ForgetConsumersAfter = null,
    int WaitReplicas = 0,
    int WaitTimeoutMilliseconds = 1000)
{
    public TimeSpan ClaimIdleOrDefault => ClaimIdle ?? TimeSpan.FromSeconds(30);

    public TimeSpan ResultLifetimeOrDefault => ResultLifetime ?? TimeSpan.FromMinutes(10);

    public TimeSpan PollIntervalOrDefault => PollInterval ?? TimeSpan.FromMilliseconds(250);

    public TimeSpan ForgetConsumersAfterOrDefault => ForgetConsumersAfter ?? TimeSpan.FromHours(1);
}
