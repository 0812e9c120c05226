using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Routines;
using BrickVolley.Engine.Timing;
using BrickVolley.Engine.Tweening;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Ranking;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.PlayUi;

/// <summary>
/// The result screen: counts the final score up, celebrates a new best, stores the records and the replay
/// position, and offers home, a new game and (after 50 turns or more) a replay from half the game.
/// </summary>
public sealed partial class PanelResult : Component
{
    /// <summary>Games of at least this many turns store and offer a replay from half of them.</summary>
    public const int ReplayTurns = 50;

    /// <summary>Length of the score count and of the best score's count on a record, seconds of game time.</summary>
    public const float CountSeconds = 0.5f;

    /// <summary>Pause between the ribbon and the best score's count, seconds of game time.</summary>
    public const float RecordPause = 0.2f;

    public const string ReplayFormat = "<size=18>TURN</size> {0} <size=18>SCORE</size> {1}";

    private static readonly CompositeFormat ReplayText = CompositeFormat.Parse(ReplayFormat);

    // Cached so the presentation allocates no wait objects of its own.
    private static readonly WaitForSeconds PauseWait = new(RecordPause);
    private static readonly WaitForSeconds ReplayWait = new(0.8f);
    private static readonly WaitForSeconds HomeWait = new(0.1f);

    public GameObject? buttonHome;
    public GameObject? buttonPlay;
    public GameObject? buttonReplay;
    public Text? textScore;
    public Text? textBestScore;
    public Text? textTurn;
    public Text? textReplay;
    public GameObject? objRibon;
    public Image? replayLight;

    /// <summary>The title, which closes up to the score card when no record ribbon will show.</summary>
    public RectTransform? title;

    public float titleYWithoutRibbon;

    /// <summary>Height the home and play buttons move up to when the replay offer between them and the card is absent.</summary>
    public float buttonRowYWithoutReplay;

    private int score;
    private int bestScore;
    private int turn;
    private bool isReplay;
    private bool isClick;
    private int shownScore;
    private Action<int> setShownScore = null!;
    private Action<int> setBestScore = null!;

    /// <summary>The presentation has run to its end (every button is on its way in).</summary>
    public bool IsPresentationDone { get; private set; }

    /// <summary>The last game beat the best score it was compared with.</summary>
    public bool IsRecord { get; private set; }

    /// <summary>A replay from half the game is offered.</summary>
    public bool IsReplayOffered => isReplay;

    public void ClickReplay()
    {
        if (isClick)
        {
            return;
        }

        isClick = true;
        var manager = PlayManager.Instance;
        if (manager is null)
        {
            return;
        }

        manager.isSaveGameStart = true;
        manager.LoadScene(World.scene_play, false);
    }

    public void Click_Home() => Leave(World.Key_Result_ClickHome, World.scene_home);

    public void Click_Play() => Leave(World.Key_Result_ClickReplay, World.scene_play);

    protected override void Awake()
    {
        setShownScore = value => shownScore = value;
        setBestScore = value => bestScore = value;

        Hide(objRibon);
        Hide(buttonHome);
        Hide(buttonPlay);
        Hide(buttonReplay);

        var manager = PlayManager.Instance;
        bestScore = BestScore.Value();
        score = manager?.score ?? 0;
        turn = manager?.turn ?? 0;

        if (turn < ReplayTurns)
        {
            buttonReplay?.SetActive(false);
            MoveToY(buttonHome, buttonRowYWithoutReplay);
            MoveToY(buttonPlay, buttonRowYWithoutReplay);
        }
        else
        {
            isReplay = true;
            replayLight?.FadeTo(0f, 0.5f).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo);

            // Stored at once, whether or not the replay is taken.
            Data.Save_Turn = turn / 2;
            Data.Save_Score = score / 2;
            if (textReplay is not null)
            {
                textReplay.Content = string.Format(CultureInfo.InvariantCulture, ReplayText, Data.Save_Turn, Data.Save_Score);
            }
        }

        if (textTurn is not null)
        {
            textTurn.Content = string.Format(CultureInfo.InvariantCulture, "Turn {0}", turn);
        }

        WriteBest(bestScore);

        // The presentation compares the same two values: without a record the ribbon's place is closed up.
        if (score <= bestScore)
        {
            MoveToY(title?.GameObject, titleYWithoutRibbon);
        }
    }

    private static void MoveToY(GameObject? go, float y)
    {
        if (go?.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
        }
    }

    protected override void Start()
    {
        SoundManager.Instance?.PlayEffect(Sound.sound_gameover_sfx_default);
        GameObject.SetActive(true);
        verifiedGame = TakeVerifiedGame();
        StartCoroutine(ShowResultCo());
        StartCoroutine(SetUploadRankingData());

        // The next game's ticket is asked for while the player looks at this one.
        if (TicketDealer.DealsNextGame(Engine.EngineContext.RequireCurrent()))
        {
            TicketDealer.Instance?.Prepare();
        }
    }

    private IEnumerator ShowResultCo()
    {
        var final = PlayManager.Instance?.score ?? score;
        var sound = SoundManager.Instance;
        sound?.PlayVoice(Sound.sound_result_sfx_score, 1);
        shownScore = 0;
        Tweens.Count(0, final, CountSeconds, setShownScore, this).SetEase(Ease.Linear);
        var remaining = CountSeconds;
        while (remaining > 0f)
        {
            remaining -= Time.DeltaTime;
            WriteScore(shownScore);
            yield return null;
        }

        WriteScore(final);

        // Strictly greater: equalling the best is no record.
        if (final > bestScore)
        {
            IsRecord = true;
            sound?.PlayVoice(Sound.sound_result_sfx_score, 1);
            PlayManager.Instance?.CameraSoundLoop();
            objRibon?.SetActive(true);
            sound?.PlayEffect(Sound.sound_gameover_sfx_newhighscore);
            objRibon?.Transform.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);

            yield return PauseWait;
            Tweens.Count(bestScore, final, CountSeconds, setBestScore, textBestScore).SetEase(Ease.Linear);
            remaining = CountSeconds;
            while (remaining > 0f)
            {
                remaining -= Time.DeltaTime;
                WriteBest(bestScore);
                yield return null;
            }

            // The loaded online best may lie below the device's: the device's record is never lowered.
            if (final > Data.BestScore)
            {
                Data.BestScore = final;
            }

            SetOnlineBest(final);
        }

        UploadScoreThenTurn();

        if (Data.BestTurn < turn)
        {
            Data.BestTurn = turn;
        }

        sound?.StopVoice();
        WriteBest(BestScore.Value());

        if (isReplay && buttonReplay is not null)
        {
            buttonReplay.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
            yield return ReplayWait;
        }

        yield return PauseWait;
        buttonHome?.Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutCubic);
        yield return HomeWait;
        buttonPlay?.Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutCubic);
        IsPresentationDone = true;
    }

    private void Leave(string eventName, string sceneName)
    {
        if (isClick)
        {
            return;
        }

        isClick = true;
        World.SetEvent(eventName);
        SoundManager.Instance?.PlayEffect(Sound.sound_common_btn_in);
        PlayManager.Instance?.LoadScene(sceneName, false);
    }

    private void WriteScore(int value)
    {
        if (textScore is not null)
        {
            textScore.Content = World.ChangeCountFormat(value);
        }
    }

    private void WriteBest(int value)
    {
        if (textBestScore is not null)
        {
            textBestScore.Content = World.ChangeCountFormat(value);
        }
    }

    private static void Hide(GameObject? go)
    {
        if (go is not null)
        {
            go.Transform.LocalScale = Vector3.Zero;
        }
    }
}
