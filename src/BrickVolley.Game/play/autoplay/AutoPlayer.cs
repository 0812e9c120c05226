using System.Numerics;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Numerics;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Play.Autoplay;

/// <summary>
/// Plays whole games on a headless host through the same scene and input path as a player: it waits for the
/// field to unlock, presses and releases at the chosen aim, calls a volley back only when it has flown far too
/// long, and answers the continue offer.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Longest a single wait may take before the run is declared hung, in frames (two game minutes).</summary>
    public const int HangFrames = 60 * 120;

    /// <summary>How far from the launcher the bot presses, along its aim, in world units.</summary>
    private const float PressDistance = 2.5f;

    /// <summary>Game seconds the bot lets the continue offer show before it answers.</summary>
    private const float ContinueDelay = 2f;

    private readonly HeadlessHost host;
    private readonly AutoPlayOptions options;
    private readonly AimPlanner planner;
    private int frames;
    private GameRecord? startedAfter;

    public AutoPlayer(HeadlessHost host, AutoPlayOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        this.host = host;
        this.options = options;
        var random = new Random(options.Seed);
        planner = new AimPlanner(random, options.Exploration);
        using (host.Context.MakeCurrent())
        {
            GameRandom.Seed(random.Next());
        }
    }

    /// <summary>Called after every frame the bot steps, for checks that watch the whole run.</summary>
    public Action? FrameStepped { get; set; }

    /// <summary>Largest number of balls in one volley seen so far, over every game of this player.</summary>
    public int LargestVolley { get; private set; }

    /// <summary>Starts a new play scene and plays it to the end.</summary>
    public AutoPlayGame PlayGame()
    {
        frames = 0;
        startedAfter = GameRecordLog.Of(host.Context).LastFinished;
        var scenes = host.Context.Scenes;
        var previous = CtrGame.instance;
        PlayManager.Instance!.LoadScene(World.scene_play, false);
        Wait(
            () => scenes.ActiveScene.Name == World.scene_play && CtrGame.instance is { isStart: true } game && !ReferenceEquals(game, previous),
            "the play scene to start");

        var volleys = 0;
        var stalled = 0;
        var maxBalls = 0;
        var continued = false;
        while (true)
        {
            Wait(() => !InPlay() || !CtrGame.instance!.IsLock || ContinueOffered(), "the field to unlock");
            var game = CtrGame.instance;
            if (!InPlay() || game is null)
            {
                return Finish(volleys, stalled, maxBalls, continued, capped: false);
            }

            if (ContinueOffered())
            {
                continued |= AnswerContinue();
                continue;
            }

            if (game.turnCount >= options.MaxTurns)
            {
                return Finish(volleys, stalled, maxBalls, continued, capped: true);
            }

            var player = Player.instance!;
            maxBalls = Math.Max(maxBalls, player.ballMaxCount);
            LargestVolley = Math.Max(LargestVolley, player.ballMaxCount);
            Fire(player);
            volleys++;
            if (FlyVolley(player))
            {
                stalled++;
            }
        }
    }

    private AutoPlayGame Finish(int volleys, int stalled, int maxBalls, bool continued, bool capped)
    {
        var manager = PlayManager.Instance!;
        var turns = CtrGame.instance?.turnCount ?? manager.turn;
        var record = GameRecordLog.Of(host.Context).LastFinished;
        return new AutoPlayGame(turns, manager.score, volleys, stalled, maxBalls, continued, capped, frames,
            ReferenceEquals(record, startedAfter) ? null : record);
    }

    private void Fire(Player player)
    {
        var origin = player.guideLine!.Transform.Position;
        var angle = planner.Choose(new Vector2(origin.X, origin.Y));
        var target = new Vector2(origin.X, origin.Y) + (PortableMath.UpFromDegrees(angle) * PressDistance);
        var screen = Camera.Main!.WorldToScreenPoint(target);
        host.PointerDown(screen);
        StepFrame();
        host.PointerUp();
        StepFrame();
    }

    /// <summary>Steps until every ball is back; true when the volley had to be called back.</summary>
    private bool FlyVolley(Player player)
    {
        var launched = Time.GameTime;
        var recalled = false;
        Wait(
            () =>
            {
                if (!InPlay() || CtrGame.instance is not { } game || !game.IsLock || ContinueOffered())
                {
                    return true;
                }

                if (!recalled && player.activeBall.Count > 0 && Time.GameTime - launched > options.StallSeconds)
                {
                    recalled = true;
                    PlayDecisions.Recall();
                }

                return false;
            },
            "the volley to end");
        return recalled;
    }

    /// <summary>Lets the offer show for a moment, then takes or declines it; true when taken.</summary>
    private bool AnswerContinue()
    {
        var shown = Time.GameTime;
        Wait(() => Time.GameTime - shown >= ContinueDelay, "the continue offer");
        var popup = CtrUI.instance?._PopupContinue;
        if (popup is null)
        {
            throw new InvalidOperationException("The continue offer has no popup.");
        }

        if (options.TakeContinue)
        {
            PlayDecisions.TakeContinue();
            StepFrame();
            return true;
        }

        PlayDecisions.DeclineContinue();
        Wait(() => !InPlay(), "the result scene");
        return false;
    }

    private bool InPlay() => host.Context.Scenes.ActiveScene.Name == World.scene_play;

    // Offered once the popup is up: the game-over beat comes first.
    private static bool ContinueOffered() =>
        CtrGame.instance is { isGameOver: true, isContinue: false } && CtrUI.instance?._PopupContinue is { GameObject.ActiveSelf: true };

    private void Wait(Func<bool> done, string what)
    {
        for (var i = 0; i < HangFrames; i++)
        {
            if (done())
            {
                return;
            }

            StepFrame();
        }

        throw new InvalidOperationException("The autoplayer waited two game minutes for " + what + ".");
    }

    private void StepFrame()
    {
        host.Step();
        frames++;
        FrameStepped?.Invoke();
    }
}
