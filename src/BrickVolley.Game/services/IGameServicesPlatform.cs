namespace BrickVolley.Game.Services;

/// <summary>
/// The platform's game services as the game uses them: a client set up with its defaults, the local user's
/// sign-in, integer reports to leaderboards named by id, and the platform's own leaderboards screen.
/// Answers come back through the callbacks on the main loop.
/// </summary>
public interface IGameServicesPlatform
{
    /// <summary>False when the device has no game services at all (the desktop): nothing is signed in or shown.</summary>
    bool IsAvailable { get; }

    /// <summary>The local user is signed in.</summary>
    bool IsSignedIn { get; }

    /// <summary>Builds the client configuration with all defaults, starts the client with debug logging off and makes it the active social platform.</summary>
    void Activate();

    /// <summary>Asks the platform to sign the local user in; <paramref name="done"/> receives whether it worked.</summary>
    void SignIn(Action<bool> done);

    /// <summary>Reports <paramref name="value"/> to the leaderboard <paramref name="boardId"/>; <paramref name="done"/> receives the platform's answer.</summary>
    void ReportScore(long value, string boardId, Action<bool> done);

    /// <summary>Opens the platform's leaderboards screen.</summary>
    void ShowLeaderboardUI();
}
