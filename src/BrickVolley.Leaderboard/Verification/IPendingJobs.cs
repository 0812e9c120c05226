namespace BrickVolley.Leaderboard.Verification;

/// <summary>
/// The jobs a line in this process has accepted and not yet finished, kept on disk so a job answered "pending" is
/// still applied after a crash: written before the job is queued, forgotten once its check has ended, and queued
/// again at the next start (the worker applies a job run twice once).
/// </summary>
public interface IPendingJobs
{
    void Keep(VerificationJob job);

    void Forget(string jobId);

    /// <summary>Every job kept, oldest first.</summary>
    IReadOnlyList<VerificationJob> All();
}
