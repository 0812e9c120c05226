namespace BrickVolley.Leaderboard.Verification;

/// <summary>What a board does with verified games (<c>Leaderboard:Boards:N:Verification</c>).</summary>
public enum VerificationMode
{
    /// <summary>Plain score submissions only; verified games are not taken.</summary>
    Off,

    /// <summary>Plain submissions are still taken; entries reached by a verified game carry a mark.</summary>
    Mark,

    /// <summary>Only verified games change the board; plain submissions are answered with a code and change nothing.</summary>
    Require,
}
