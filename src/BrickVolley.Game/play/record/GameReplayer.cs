using BrickVolley.Engine;
using BrickVolley.Engine.Hosting;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Play.Record;

/// <summary>How a replayed record compares with what it claims.</summary>
public enum ReplayVerdict
{
    /// <summary>The decisions give the claimed score and turns, ending at the claimed tick.</summary>
    Match,

    /// <summary>The game played out differently from what the record claims.</summary>
    Mismatch,

    /// <summary>A recorded decision could not be taken when it came (a fire while balls are out, a recall with none).</summary>
    Impossible,

    /// <summary>Played under other rules than this game's; it cannot be checked here.</summary>
    OtherRules,

    /// <summary>The replay was stopped (or not begun) because it needed more ticks or time than it was given.</summary>
    OverBudget,
}

/// <summary>The outcome of a replay: what the game reached, and in words how that compares.</summary>
public sealed record ReplayOutcome(ReplayVerdict Verdict, int Score, int Turns, int Ticks, string Message);

/// <summary>
/// Plays a <see cref="GameRecord"/> again through the game's own play scene: headless with <see cref="Verify(GameRecord)"/> (no
/// window, no sound device; what a server does with an uploaded record), or on any host with <see cref="Begin"/>, which
/// a window uses to show it. Nothing in a record is executed: it only chooses among the decisions a player has.
/// The cost is bounded by the record's end tick, which the reader caps.
/// </summary>
public static class GameReplayer
{
    /// <summary>Frames allowed past the record's end tick (the scene's load and a little slack) before giving up.</summary>
    private const int SlackFrames = 600;

    /// <summary>
    /// Sets <paramref name="context"/> up to play <paramref name="record"/> in its next play scene (the seed, the
    /// replay offer's start, the decisions) and loads that scene. Follow the returned request for the outcome.
    /// </summary>
    public static ReplayRequest Begin(EngineContext context, GameRecord record)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(record);
        using var current = context.MakeCurrent();
        var request = new ReplayRequest(record);
        context.Services.Set(request);
        GameRandom.SetNextGameSeed(record.Seed);
        var manager = PlayManager.Instance!;
        if (!record.IsFreshStart)
        {
            manager.isSaveGameStart = true;
            Data.Save_Turn = record.StartTurn;
            Data.Save_Score = record.StartScore;
        }

        manager.LoadScene(World.scene_play, false);
        return request;
    }

    /// <summary>Whether <paramref name="request"/>'s replay has ended: finished, impossible, or past its end tick.</summary>
    public static bool IsOver(ReplayRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.Finished is not null || request.Impossible is not null
            || (GameRecorder.instance is { IsReplaying: true } recorder && recorder.Tick > request.Record.EndTick);
    }

    /// <summary>Compares a finished (or abandoned) replay with its record.</summary>
    public static ReplayOutcome Judge(ReplayRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var record = request.Record;
        if (request.Impossible is { } why)
        {
            return new ReplayOutcome(ReplayVerdict.Impossible, 0, 0, GameRecorder.instance?.Tick ?? 0, why);
        }

        if (request.Finished is not { } reached)
        {
            var ticks = GameRecorder.instance?.Tick ?? 0;
            var manager = PlayManager.Instance;
            return new ReplayOutcome(ReplayVerdict.Mismatch, manager?.score ?? 0, CtrGame.instance?.turnCount ?? 0, ticks,
                "the game had not ended by tick " + ticks + " (the record claims it ended at " + record.EndTick + ")");
        }

        var same = reached.FinalScore == record.FinalScore && reached.FinalTurns == record.FinalTurns
            && reached.EndTick == record.EndTick && reached.Decisions.Count == record.Decisions.Count;
        var message = same
            ? "score " + reached.FinalScore + ", turns " + reached.FinalTurns + " as recorded"
            : "replayed to score " + reached.FinalScore + ", turns " + reached.FinalTurns + " at tick " + reached.EndTick
                + " with " + reached.Decisions.Count + " decisions; the record claims score " + record.FinalScore + ", turns "
                + record.FinalTurns + " at tick " + record.EndTick + " with " + record.Decisions.Count;
        return new ReplayOutcome(same ? ReplayVerdict.Match : ReplayVerdict.Mismatch, reached.FinalScore, reached.FinalTurns, reached.EndTick, message);
    }

    /// <summary>Plays <paramref name="record"/> headless on a host of its own and compares it with its claims.</summary>
    public static ReplayOutcome Verify(GameRecord record) => Verify(record, int.MaxValue, CancellationToken.None);

    /// <summary>
    /// Plays <paramref name="record"/> headless on a host of its own within a budget: a record that claims more than
    /// <paramref name="maxTicks"/> ticks is not begun, and the replay stops at that many ticks or as soon as
    /// <paramref name="cancellation"/> is cancelled (the caller's deadline), either way with
    /// <see cref="ReplayVerdict.OverBudget"/>. Safe to call on many threads at once: each call has its own engine.
    /// </summary>
    public static ReplayOutcome Verify(GameRecord record, int maxTicks, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.RulesVersion != RulesVersion.Current)
        {
            return new ReplayOutcome(ReplayVerdict.OtherRules, 0, 0, 0,
                "played under rules " + record.RulesVersion.ToString("x16", System.Globalization.CultureInfo.InvariantCulture)
                + "; this game's are " + RulesVersion.Text);
        }

        if (record.EndTick > maxTicks)
        {
            return OverBudget(0, "claims " + record.EndTick + " ticks; the replay may take " + maxTicks);
        }

        if (cancellation.IsCancellationRequested)
        {
            return OverBudget(0, "the replay's time ran out before it began");
        }

        // A check plays the game's own lines (game over, the bottom line reached) into whatever log hosts it: a
        // server checking hundreds of games a second keeps only their warnings.
        using var quiet = BrickVolley.Engine.Diagnostics.Log.SilenceInfo();
        using var host = new HeadlessHost();
        GameScenes.Register(host.Context);
        try
        {
            var request = Begin(host.Context, record);
            host.StepUntil(
                () => IsOver(request) || cancellation.IsCancellationRequested || GameRecorder.instance is { IsReplaying: true, Tick: var tick } && tick > maxTicks,
                (int)Math.Min((long)record.EndTick + SlackFrames, (long)maxTicks + SlackFrames));
            // A replay that reached its end (or passed its claimed end) is judged; one stopped short is over budget.
            var ticks = GameRecorder.instance?.Tick ?? 0;
            if (!IsOver(request))
            {
                return OverBudget(ticks, cancellation.IsCancellationRequested
                    ? "the replay's time ran out at tick " + ticks
                    : "the replay passed its " + maxTicks + " ticks");
            }

            return Judge(request);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The headless host surfaces a fault in game code; a record must not be able to crash its checker.
            return new ReplayOutcome(ReplayVerdict.Impossible, 0, 0, 0, "the replay stopped on a fault: " + ex.Message);
        }
    }

    private static ReplayOutcome OverBudget(int ticks, string message) => new(ReplayVerdict.OverBudget, 0, 0, ticks, message);
}
