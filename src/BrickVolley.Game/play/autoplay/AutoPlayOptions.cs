namespace BrickVolley.Game.Play.Autoplay;

/// <summary>How the autoplayer plays.</summary>
/// <param name="Seed">Seeds both the game's chance and the bot's choices.</param>
/// <param name="TakeContinue">Accept the one continue when it is offered, or decline it.</param>
/// <param name="StallSeconds">Game seconds after a launch before a still-flying volley is called back.</param>
/// <param name="MaxTurns">A game that reaches this turn is ended by the bot (counted as capped).</param>
/// <param name="Exploration">Chance of picking a random reasonable aim instead of the best one found.</param>
public sealed record AutoPlayOptions(
    int Seed,
    bool TakeContinue = true,
    float StallSeconds = 30f,
    int MaxTurns = 500,
    float Exploration = 0.2f);
