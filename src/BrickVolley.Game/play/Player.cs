/*
 * Runs one volley as a chain of coroutines: ShotBall locks the field, ShotBallCo launches the
 * balls, CheckTurnCo waits for activeBall to empty, and ReadyPlayerCo gathers the pickups and
 * calls NextTurn. ReturnBall cuts that chain short and rejoins it at ReadyPlayerCo, while
 * ContinuePlayer uses the same gathering to resume a game that had ended. The steps share
 * ballMaxCount (the size of a full volley), ballCount (what the label shows) and nextPosition
 * (where the launcher goes next).
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Routines;
using BrickVolley.Engine.Tweening;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Play.Pools;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Play;

/// <summary>The launcher: fires the volley, waits for every ball, gathers pickups and hands over the turn.</summary>
public sealed class Player : Component
{
    /// <summary>Seconds between two balls of a volley.</summary>
    public const float BallGap = 0.035f;

    private static readonly WaitForSeconds Gap = new(BallGap);
    /// <summary>
    /// Must last at least as long as the pickups' flight (0.1 or 0.15 seconds, from GatherCo's
    /// callers), or they are removed in mid-air.
    /// </summary>
    private static readonly WaitForSeconds GatherDelay = new(0.15f);
    private static readonly WaitForSeconds ReturnDelay = new(0.25f);

    public GuideLine? guideLine;
    public GameObject? center;
    public Vector3 nextPosition;
    /// <summary>
    /// Balls still out. The turn ends only when this is empty, so whatever finishes a ball's flight
    /// has to take it off the list.
    /// </summary>
    public readonly List<Ball> activeBall = [];
    /// <summary>
    /// Pickups collected but not yet counted; GatherCo turns each into one ball and empties the
    /// list.
    /// </summary>
    public readonly List<BlockBase> addBallBlock = [];
    public bool isFirst;
    public GameObject? shotRot;
    public bool isReturnBall;
    public ParticleEmitter? fxGet;
    public TextRenderer? textGetBallCount;
    public int ballMaxCount = 1;
    public int ballCount = 1;

    public static Player? instance => SceneLookup.Find<Player>();

    /// <summary>From the release of a volley until its balls are gathered: the time a recall can be made.</summary>
    public bool IsVolleyOut { get; private set; }

    /// <summary>Lets go of the unloaded scene behind this controller.</summary>
    protected override void OnDestroy() => SceneLookup.Forget(this);

    /// <summary>
    /// Gives nextPosition a real starting point, so gathering works even before any ball has set
    /// it.
    /// </summary>
    public void SetData()
    {
        shotRot = new GameObject("ShotRot");
        if (guideLine is not null)
        {
            nextPosition = guideLine.Transform.Position;
        }

        CtrUI.instance?.SetBallCount(ballCount);
    }

    public void ShotBall()
    {
        // The drag input only fires while the field is unlocked; a second release during a volley is a no-op.
        if (guideLine is null || CtrGame.instance is { IsLock: true })
        {
            return;
        }

        CtrUI.instance?.SetReturnBallButton(true);
        World.SetEvent(World.Key_Play_LaunchBall);
        isReturnBall = false;
        IsVolleyOut = true;
        shotRot ??= new GameObject("ShotRot");
        // The aim is copied before GuidelineOff and before the guide is moved or turned for the
        // next shot.
        shotRot.Transform.Position = guideLine.Transform.Position;
        shotRot.Transform.Rotation = guideLine.Transform.Rotation;
        if (CtrGame.instance is { } game)
        {
            game.IsLock = true;
        }

        StartCoroutine(ShotBallCo());
        guideLine.GuidelineOff();
    }

    /// <summary>
    /// Only the x of the landing point moves the guide, which keeps its own height and depth and
    /// has its aim turned back to zero; nextPosition keeps the whole point.
    /// </summary>
    public void SetNextPosition(Vector3 pos)
    {
        nextPosition = pos;
        if (guideLine is not null)
        {
            var t = guideLine.Transform;
            var local = t.LocalPosition;
            t.LocalPosition = new Vector3(pos.X, local.Y, local.Z);
            t.LocalRotation = 0f;
        }

        center?.SetActive(true);
        SoundManager.Instance?.PlayEffect(Sound.sound_play_sfx_ball_comback);
    }

    public void ReturnBall()
    {
        World.SetEvent(World.Key_Play_ClickCollect);
        // Stops further launches, and also the waiting CheckTurnCo, which would otherwise see the
        // emptied list and start a second ReadyPlayerCo, ending the turn twice.
        StopAllCoroutines();
        CtrUI.instance?.SetReturnBallButton(false);
        StartCoroutine(ReturnBallCo());
    }

    public void ContinuePlayer() => StartCoroutine(ContinuePlayerCo());

    private IEnumerator ShotBallCo()
    {
        center?.SetActive(false);
        // Read once, because SetNextPosition may move the guide while later balls are still
        // waiting; the whole volley leaves from one point.
        var launchPoint = guideLine!.Transform.Position;
        var template = CtrPool.instance?.pBall;
        for (var i = 0; i < ballMaxCount; i++)
        {
            CtrGame.instance?.ShotSound();
            var ball = PoolUse.Take<Ball>(template, launchPoint);
            // Counts down even when the pool gives no ball, so the label still reaches zero: a
            // volley of 3 shows 2, 1, 0.
            ballCount -= 1;
            CtrUI.instance?.SetBallCount(ballCount);
            if (ball is not null)
            {
                activeBall.Add(ball);
                ball.SetData(1);
            }

            yield return Gap;
            if (ballCount < 0)
            {
                ballCount = 0;
            }
        }

        yield return Gap;
        CtrUI.instance?.textBallCount?.FadeTo(0f, 0.1f).SetEase(Ease.OutCubic);
        // Started only after the last launch, so a moment with no balls out between two launches
        // can't end the turn.
        StartCoroutine(CheckTurnCo());
    }

    private IEnumerator CheckTurnCo()
    {
        while (activeBall.Count > 0)
        {
            yield return null;
        }

        StartCoroutine(ReadyPlayerCo());
    }

    private IEnumerator ReadyPlayerCo()
    {
        IsVolleyOut = false;
        var ui = CtrUI.instance;
        ui?.SetReturnBallButton(false);
        SoundManager.Instance?.PlayEffect(Sound.sound_play_sfx_ball_comback);
        if (ui?.textBallCount is { } label)
        {
            label.FadeTo(1f, 0.1f).SetEase(Ease.OutCubic);
            var p = label.Transform.Position;
            label.Transform.Position = new Vector3(nextPosition.X, p.Y, p.Z);
        }

        // Waits for the gathering to finish, so NextTurn runs with the new ball count already in
        // place.
        yield return GatherCo(0.1f, withSound: true);
        CtrGame.instance?.NextTurn();
    }

    private IEnumerator ContinuePlayerCo()
    {
        var ui = CtrUI.instance;
        ui?.SetReturnBallButton(false);
        ui?.textBallCount?.FadeTo(1f, 0.1f).SetEase(Ease.OutCubic);
        // Pickups collected before the game ended still count. The game-over flag is cleared only
        // after this, just before play moves on.
        yield return GatherCo(0.15f, withSound: false);
        if (CtrGame.instance is { } game)
        {
            game.isGameOver = false;
            game.NextTurnMoveEnd();
        }
    }

    /// <summary>Brings the collected pickups to the launcher and adds one ball for each.</summary>
    private IEnumerator GatherCo(float flyTime, bool withSound)
    {
        // Shows the old total first and the new one after the delay: with 5 balls and 3 pickups
        // the label reads 5, then 8, beside a "+3".
        ballCount = ballMaxCount;
        CtrUI.instance?.SetBallCount(ballMaxCount);
        foreach (var pickup in addBallBlock)
        {
            pickup.Transform.KillTweens();
            pickup.Transform.MoveTo(nextPosition, flyTime);
            if (withSound)
            {
                SoundManager.Instance?.PlayEffect(Sound.sound_play_sfx_ball_comback);
            }

            fxGet?.Play();
        }

        yield return GatherDelay;
        // Counted after the wait, so a pickup added during the delay is included as well.
        var gained = addBallBlock.Count;
        if (gained > 0 && textGetBallCount is { } text)
        {
            text.Text = "+" + gained.ToString(CultureInfo.InvariantCulture);
            // Ends a previous popup's fade and rise, which would otherwise pull against the values
            // set below. The new one rises 0.5 units in 0.2 seconds, then fades for one second.
            text.KillTweens();
            text.Transform.KillTweens();
            text.Transform.Position = nextPosition;
            text.Alpha = 1f;
            text.Transform.LocalMoveYTo(0.5f, 0.2f).SetRelative().SetEase(Ease.OutCubic);
            text.FadeTo(0f, 1f).SetDelay(0.2f).SetEase(Ease.Linear);
        }

        foreach (var pickup in addBallBlock)
        {
            pickup.Destory();
        }

        ballMaxCount += gained;
        ballCount = ballMaxCount;
        CtrUI.instance?.SetBallCount(ballMaxCount);
        addBallBlock.Clear();
        isFirst = false;
    }

    private IEnumerator ReturnBallCo()
    {
        for (var i = 0; i < activeBall.Count; i++)
        {
            activeBall[i].ReturnBall();
        }

        // Leaves the recalled balls a quarter of a second before the list is dropped and the turn
        // moves on.
        yield return ReturnDelay;
        activeBall.Clear();
        // Needed even though the point is unchanged: if no ball had landed yet, this is what shows
        // the centre again and resets the guide, at the spot the volley was fired from.
        SetNextPosition(nextPosition);
        StartCoroutine(ReadyPlayerCo());
    }
}
