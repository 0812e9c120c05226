namespace BrickVolley.Game.Play.Record;

/// <summary>
/// Set in an engine's services before its play scene is built: that scene plays <see cref="Record"/>'s decisions
/// instead of the player's, and leaves its outcome here.
/// </summary>
public sealed class ReplayRequest(GameRecord record)
{
    public GameRecord Record { get; } = record;

    /// <summary>The replayed game's own record once it ended (its score and turns are what the replay reached).</summary>
    public GameRecord? Finished { get; internal set; }

    /// <summary>Called the moment the replayed game ends, with its scene still standing (for checks of its state).</summary>
    public Action? Ended { get; set; }

    /// <summary>Why a recorded decision could not be taken, when one could not.</summary>
    public string? Impossible { get; internal set; }
}
