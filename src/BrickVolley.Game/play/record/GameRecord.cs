namespace BrickVolley.Game.Play.Record;

/// <summary>What the player decided, in a game record.</summary>
public enum DecisionKind
{
    /// <summary>The volley was released along <see cref="Decision.AimDegrees"/>.</summary>
    Fire = 0,

    /// <summary>Every ball in flight was called home.</summary>
    Recall = 1,

    /// <summary>The continue offer was taken.</summary>
    TakeContinue = 2,

    /// <summary>The continue offer was declined (the game ends).</summary>
    DeclineContinue = 3,
}

/// <summary>
/// One decision and the simulation tick it took effect in (ticks of 1/60 s of game time, counted from the play
/// scene's first). A fire carries its aim exactly as the simulation used it: degrees from straight up, counter-clockwise
/// positive, as a float whose bits are the record's.
/// </summary>
public readonly record struct Decision(int Tick, DecisionKind Kind, float AimDegrees = 0f);

/// <summary>
/// A whole game as the rules see it: the rules it was played under, its seed, where it started (turn 1 and no points,
/// or the replay offer's turn and score with the game that offered it), every decision with its tick, and the result
/// it claims. Played again with the same rules, the decisions give the same game; see <see cref="GameReplayer"/>.
/// </summary>
public sealed record GameRecord(
    ulong RulesVersion,
    int Seed,
    int StartTurn,
    int StartScore,
    ulong SourceGame,
    int FinalScore,
    int FinalTurns,
    int EndTick,
    IReadOnlyList<Decision> Decisions)
{
    /// <summary>A game started from turn 1 with no points.</summary>
    public bool IsFreshStart => StartTurn <= 1 && StartScore == 0;

    /// <summary>The game's identity: a hash of its encoded bytes (what a replay-offer game's record points to).</summary>
    public ulong Id => GameRecordWriter.IdOf(GameRecordWriter.Encode(this));

    /// <summary>Two records are equal when they hold the same game: the same header and the same decisions.</summary>
    public bool Equals(GameRecord? other) =>
        other is not null && RulesVersion == other.RulesVersion && Seed == other.Seed && StartTurn == other.StartTurn
        && StartScore == other.StartScore && SourceGame == other.SourceGame && FinalScore == other.FinalScore
        && FinalTurns == other.FinalTurns && EndTick == other.EndTick && Decisions.SequenceEqual(other.Decisions);

    public override int GetHashCode() => HashCode.Combine(RulesVersion, Seed, FinalScore, FinalTurns, EndTick, Decisions.Count);
}
