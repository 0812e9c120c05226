namespace BrickVolley.Leaderboard.Verification;

/// <summary>
/// A verified-game submission that passed every check a request can make at once (key, boards, ticket, the record's
/// size and header): what is left is to play the record again and apply its values. <see cref="JobId"/> is unique
/// per accepted submission (the ticket's id), so a job handed to a worker twice is applied once.
/// </summary>
public sealed record VerificationJob(
    string JobId,
    string UserId,
    byte[] Record,
    string Extra,
    int ScoreFactor,
    int TurnsFactor,
    long TransactionId,
    DateTimeOffset At);

/// <summary>
/// What a verification came to: the result code the submission earns, whether the values were applied as verified,
/// and the score and turns the replay reached.
/// </summary>
public readonly record struct VerificationResult(int Code, bool Verified, int Score, int Turns);
