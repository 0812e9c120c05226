using BrickVolley.Engine.Diagnostics;
using BrickVolley.Game.Services;

namespace BrickVolley.Game.Shell;

/// <summary>The platform leaderboards: the screen and the two reports, each asking for sign-in when needed.</summary>
public sealed partial class PlayManager
{
    /// <summary>Opens the platform's leaderboards screen, signing in first if needed; a failed sign-in is silent.</summary>
    public void ShowLeaderboardUI()
    {
        var platform = GameServices.Platform;
        if (!HasPlatform(platform))
        {
            return;
        }

        if (platform.IsSignedIn)
        {
            platform.ShowLeaderboardUI();
            return;
        }

        platform.SignIn(success =>
        {
            if (success)
            {
                platform.ShowLeaderboardUI();
            }
        });
    }

    public void ReportScore(int score) => Report(score, GameServiceIds.leaderboard_high_score);

    public void ReportTurn(int turn) => Report(turn, GameServiceIds.leaderboard_longest_played_turns);

    private static void Report(int value, string boardId)
    {
        var platform = GameServices.Platform;
        if (!HasPlatform(platform))
        {
            return;
        }

        if (platform.IsSignedIn)
        {
            platform.ReportScore(value, boardId, Ignore);
            return;
        }

        platform.SignIn(success =>
        {
            if (success)
            {
                platform.ReportScore(value, boardId, Ignore);
            }
            else
            {
                GameManager.ShowAuthenticationFailed();
            }
        });
    }

    /// <summary>No platform is not a refused sign-in: nothing to report to, nothing to tell the player.</summary>
    private static bool HasPlatform(IGameServicesPlatform platform)
    {
        if (platform.IsAvailable)
        {
            return true;
        }

        Log.Info("Game services: this device has none; the platform leaderboards are skipped");
        return false;
    }

    private static void Ignore(bool answer)
    {
    }
}
