namespace BrickVolley.Game.Play.Autoplay;

/// <summary>The outcome of one autoplayed game.</summary>
public readonly record struct AutoPlayGame(
    int Turns,
    int Score,
    int Volleys,
    int StalledVolleys,
    int MaxBalls,
    bool Continued,
    bool Capped,
    int Frames);
