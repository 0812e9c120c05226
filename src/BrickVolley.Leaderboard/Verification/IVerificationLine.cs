namespace BrickVolley.Leaderboard.Verification;

/// <summary>
/// Where accepted jobs wait for a worker: in this process over SQLite, or a stream that every instance reads over
/// Redis. Verification is CPU work and never runs on a request's thread.
/// </summary>
public interface IVerificationLine : IAsyncDisposable
{
    /// <summary>
    /// Hands <paramref name="job"/> to the next free worker and waits for its outcome up to <paramref name="wait"/>.
    /// Null when the wait ran out: the job stays queued and is applied when its check ends.
    /// </summary>
    Task<VerificationResult?> SubmitAsync(VerificationJob job, TimeSpan wait, CancellationToken cancellationToken);
}
