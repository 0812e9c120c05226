namespace BrickVolley.Game.Play.Autoplay;

/// <summary>The outcome of one autoplayed game, with its record when it ended (a capped game has none).</summary>
public readonly record struct AutoPlayGame(
    int Turns,
    int Score,
    int Volleys,
    int StalledVolleys,
    int MaxBalls,
    bool Continued,
    bool Capped,
    int Frames,
    Record.GameRecord? Record = null);
