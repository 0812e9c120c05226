namespace BrickVolley.Game.Shell;

/// <summary>The home screen's calls into the online ranking.</summary>
internal static class RankingCalls
{
    public static void InIt()
    {
    }

    public static void GetRankingData()
    {
    }

    public static bool IsDataLoadComplete => false;

    public static int MyScore => 0;

    /// <summary>Registers the player on both boards with 0 (turns, then score), then reloads the boards.</summary>
    public static void Register()
    {
    }
}
