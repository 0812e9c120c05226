namespace BrickVolley.Leaderboard.Verification;

/// <summary>Plays a job's record again under the server's rules and, when it reproduces, applies its values.</summary>
public interface IVerificationWorker
{
    /// <summary>
    /// Verifies and applies <paramref name="job"/>. Safe to call again for the same job (after a crash or a claim by
    /// another instance): the second call changes nothing and answers what the first did.
    /// </summary>
    Task<VerificationResult> RunAsync(VerificationJob job, CancellationToken cancellationToken);
}
