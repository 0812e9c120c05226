namespace BrickVolley.Game.Services;

/// <summary>
/// A desktop has no platform game services: nothing to activate, nobody signed in, and a sign-in request is
/// answered "no" at once. Callers check <see cref="IsAvailable"/> first so that a missing platform is never
/// taken for a refused sign-in.
/// </summary>
public sealed class DesktopGameServices : IGameServicesPlatform
{
    public bool IsAvailable => false;

    public bool IsSignedIn => false;

    public void Activate()
    {
    }

    public void SignIn(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        done(false);
    }

    public void ReportScore(long value, string boardId, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        done(false);
    }

    public void ShowLeaderboardUI()
    {
    }
}
