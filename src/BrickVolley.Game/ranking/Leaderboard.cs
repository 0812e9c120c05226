namespace BrickVolley.Game.Ranking;

/// <summary>The two online boards. The number is the board's factor number on the leaderboard service.</summary>
public enum Leaderboard
{
    /// <summary>Best score of one game.</summary>
    Score = 1,

    /// <summary>Longest game, in turns.</summary>
    Turn = 2,
}
