using BrickVolley.Engine;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Play.Record;

/// <summary>
/// The run's finished games: the last one (which a replay-offer game points back to) with the ticket it was played
/// on, if any, and, when the run has a <see cref="GameRecordStore"/>, the files under the data folder's games/.
/// </summary>
public sealed class GameRecordLog
{
    private GameTicket? unsent;

    /// <summary>The last finished game of this run.</summary>
    public GameRecord? LastFinished { get; private set; }

    /// <summary>The ticket <see cref="LastFinished"/> was played on; null for an offline game (a seed of the device's own).</summary>
    public GameTicket? LastTicket { get; private set; }

    /// <summary>
    /// The ticket the next play scene's game is dealt from: set just before that scene loads (its seed is the next
    /// game's seed), taken by the game's recorder.
    /// </summary>
    public GameTicket? Starting { get; set; }

    /// <summary>Where finished games are kept; none keeps them in memory only (tests, tools).</summary>
    public GameRecordStore? Store { get; set; }

    /// <summary>Called for each finished game (tests, tools).</summary>
    public Action<GameRecord>? Added { get; set; }

    public static GameRecordLog Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Services.GetOrCreate<GameRecordLog>();
    }

    /// <summary>The starting ticket when it dealt <paramref name="seed"/> (the game that just began); clears it either way.</summary>
    public GameTicket? TakeStarting(int seed)
    {
        var ticket = Starting;
        Starting = null;
        return ticket is not null && ticket.Seed == seed ? ticket : null;
    }

    public void Add(GameRecord record) => Add(record, null);

    /// <param name="ticket">The ticket the game was played on; null for an offline game.</param>
    public void Add(GameRecord record, GameTicket? ticket)
    {
        ArgumentNullException.ThrowIfNull(record);
        LastFinished = record;
        LastTicket = ticket;
        unsent = ticket;
        Store?.Save(record, ticket);
        Added?.Invoke(record);
    }

    /// <summary>
    /// The last game with its ticket, once: a ticket is sent with one submission only. Null when that game was
    /// offline or has been taken already.
    /// </summary>
    public (GameRecord Record, GameTicket Ticket)? TakeUnsent()
    {
        if (unsent is not { } ticket || LastFinished is not { } record)
        {
            return null;
        }

        unsent = null;
        return (record, ticket);
    }
}
