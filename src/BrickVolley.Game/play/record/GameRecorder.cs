using BrickVolley.Engine;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Shell;

namespace BrickVolley.Game.Play.Record;

/// <summary>
/// Keeps the play scene's game record, and is the one door through which the player's decisions reach the game.
/// It counts simulation ticks (physics steps since the scene began) and applies every decision at one point of the
/// frame, right after Update (<see cref="EngineContext.AfterUpdate"/>), whoever took it: a release of the aim, a key, a
/// button, the autoplayer. Recording, each applied decision is written down with its tick; replaying a
/// <see cref="GameRecord"/>, the recorded decisions are applied at their ticks instead and the player's are ignored,
/// so the replay meets every decision at the same place in the same tick. When the game ends the record is finished:
/// kept in the run's <see cref="GameRecordLog"/> (and its files), or, replaying, compared by the replayer.
/// </summary>
public sealed class GameRecorder : Component
{
    // A handful of decisions can wait for the next apply point; more in one frame is a double press.
    private readonly PendingDecision[] pending = new PendingDecision[4];
    private readonly List<Decision> decisions = new(64);
    private Action? applyPending;
    private ReplayRequest? replay;
    private int replayNext;
    private int pendingCount;
    private int startTurn = 1;
    private int startScore;
    private ulong sourceGame;
    private GameTicket? ticket;

    public static GameRecorder? instance => SceneLookup.Find<GameRecorder>();

    /// <summary>Physics steps since the play scene began: the clock of the record.</summary>
    public int Tick { get; private set; }

    /// <summary>True while a recorded game is being played again.</summary>
    public bool IsReplaying => replay is not null;

    /// <summary>The server's ticket this game is dealt from; null for an offline game or a replay.</summary>
    public GameTicket? Ticket => ticket;

    /// <summary>The record, once the game has ended.</summary>
    public GameRecord? Finished { get; private set; }

    /// <summary>The decisions applied so far.</summary>
    public IReadOnlyList<Decision> Decisions => decisions;

    /// <summary>Asks for a decision; it takes effect at the next apply point if it is still possible then.</summary>
    public void Request(DecisionKind kind)
    {
        if (replay is not null || Finished is not null || pendingCount == pending.Length)
        {
            return;
        }

        pending[pendingCount++] = new PendingDecision(kind);
    }

    /// <summary>The game is over for good (the result screen comes next): the record is complete.</summary>
    public void Finish()
    {
        if (Finished is not null)
        {
            return;
        }

        var manager = PlayManager.Instance;
        var record = new GameRecord(
            RulesVersion.Current,
            replay?.Record.Seed ?? GameRandom.GameSeed,
            startTurn,
            startScore,
            sourceGame,
            manager?.score ?? 0,
            manager?.turn ?? CtrGame.instance?.turnCount ?? 0,
            Tick,
            decisions.ToArray());
        Finished = record;
        if (replay is not null)
        {
            replay.Finished = record;
            replay.Ended?.Invoke();
        }
        else
        {
            GameRecordLog.Of(EngineContext.RequireCurrent()).Add(record, ticket);
        }
    }

    protected override void Awake()
    {
        var context = EngineContext.RequireCurrent();

        // A request serves one scene: the game after it is the player's again.
        replay = context.Services.Get<ReplayRequest>();
        context.Services.Set<ReplayRequest>(null);

        // The scene has drawn its seed by now: a ticket dealt for it makes this an online game.
        var dealt = GameRecordLog.Of(context).TakeStarting(GameRandom.GameSeed);
        ticket = replay is null ? dealt : null;
        applyPending = ApplyDue;
    }

    protected override void OnEnable()
    {
        var context = EngineContext.RequireCurrent();
        context.AfterUpdate = applyPending;
    }

    protected override void OnDisable()
    {
        var context = EngineContext.Current;
        if (context is not null && ReferenceEquals(context.AfterUpdate, applyPending))
        {
            context.AfterUpdate = null;
        }
    }

    protected override void OnDestroy()
    {
        OnDisable();
        SceneLookup.Forget(this);
    }

    protected override void Start()
    {
        // CtrGame has set up a replay-offer start by now (its Awake).
        startTurn = CtrGame.instance?.turnCount ?? 1;
        startScore = PlayManager.Instance?.score ?? 0;
        if (startTurn > 1 || startScore > 0)
        {
            sourceGame = replay?.Record.SourceGame ?? GameRecordLog.Of(EngineContext.RequireCurrent()).LastFinished?.Id ?? 0;
        }
    }

    protected override void FixedUpdate() => Tick++;

    private void ApplyDue()
    {
        if (Finished is not null)
        {
            pendingCount = 0;
            return;
        }

        if (replay is not null)
        {
            ApplyRecorded(replay);
            return;
        }

        for (var i = 0; i < pendingCount; i++)
        {
            var kind = pending[i].Kind;
            var aim = Player.instance?.guideLine?.Transform.Rotation ?? 0f;

            // Written down first: a decline ends the game, and the record it finishes must hold it.
            decisions.Add(new Decision(Tick, kind, kind == DecisionKind.Fire ? aim : 0f));
            if (!Apply(kind, aim))
            {
                decisions.RemoveAt(decisions.Count - 1);
            }
        }

        pendingCount = 0;
    }

    private void ApplyRecorded(ReplayRequest request)
    {
        var recorded = request.Record.Decisions;
        while (replayNext < recorded.Count && recorded[replayNext].Tick <= Tick)
        {
            var decision = recorded[replayNext++];
            decisions.Add(decision);
            if (decision.Tick < Tick || !Apply(decision.Kind, decision.AimDegrees))
            {
                request.Impossible = "decision " + replayNext + " (" + decision.Kind + " at tick " + decision.Tick
                    + ") cannot be taken in the replayed game at tick " + Tick;
                Log.Warning("Replay: " + request.Impossible);
                Finished = request.Record;
                return;
            }
        }
    }

    /// <summary>Applies a decision if the game allows it now; false (and nothing done) otherwise.</summary>
    private static bool Apply(DecisionKind kind, float aim)
    {
        var game = CtrGame.instance;
        var player = Player.instance;
        var ui = CtrUI.instance;
        if (game is null || player is null)
        {
            return false;
        }

        switch (kind)
        {
            case DecisionKind.Fire:
                if (game.IsLock || player.guideLine is null || !float.IsFinite(aim) || Math.Abs(aim) > DragRotation.MaxAngle)
                {
                    return false;
                }

                player.guideLine.Transform.Rotation = aim;
                player.ShotBall();
                return true;
            case DecisionKind.Recall:
                if (ui is null || player.isReturnBall || !player.IsVolleyOut)
                {
                    return false;
                }

                ui.Click_ReturnBall();
                return true;
            case DecisionKind.TakeContinue:
            case DecisionKind.DeclineContinue:
                if (!game.isGameOver || game.isContinue || ui?._PopupContinue is not { GameObject.ActiveSelf: true } popup)
                {
                    return false;
                }

                if (kind == DecisionKind.TakeContinue)
                {
                    popup.Click_Continue();
                }
                else
                {
                    popup.Click_NoThanks();
                }

                return true;
            default:
                return false;
        }
    }

    private readonly record struct PendingDecision(DecisionKind Kind);
}
