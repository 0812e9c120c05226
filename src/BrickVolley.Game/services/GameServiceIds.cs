namespace BrickVolley.Game.Services;

/// <summary>Ids of the two platform leaderboards, as the platform's game-services console gives them.</summary>
public static class GameServiceIds
{
    public const string leaderboard_high_score = "BVLB0HIGHSCORE0001";
    public const string leaderboard_longest_played_turns = "BVLB0LONGESTTURN01";
}
