using BrickVolley.Engine;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Play.Record;

/// <summary>
/// The run's finished games: the last one (which a replay-offer game points back to) and, when the run has a
/// <see cref="GameRecordStore"/>, the files under the data folder's games/.
/// </summary>
public sealed class GameRecordLog
{
    /// <summary>The last finished game of this run.</summary>
    public GameRecord? LastFinished { get; private set; }

    /// <summary>Where finished games are kept; none keeps them in memory only (tests, tools).</summary>
    public GameRecordStore? Store { get; set; }

    /// <summary>Called for each finished game (tests, tools).</summary>
    public Action<GameRecord>? Added { get; set; }

    public static GameRecordLog Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Services.GetOrCreate<GameRecordLog>();
    }

    public void Add(GameRecord record)
    {
        LastFinished = record;
        Store?.Save(record);
        Added?.Invoke(record);
    }
}
