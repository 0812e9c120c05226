using System.Collections;
using System.Globalization;
using BrickVolley.Engine.Audio;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Routines;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Play;

/// <summary>The referee of the play scene: the input lock, turns, the turn's score, game over and the continue.</summary>
public sealed class CtrGame : Component
{
    /// <summary>Most ball-hit sounds that may sound at once.</summary>
    public const int MaxHitSounds = 3;

    /// <summary>Length assumed for the hit sound when its clip is missing, seconds.</summary>
    private const float FallbackClipLength = 0.1f;

    private static readonly WaitForSeconds FirstRowDelay = new(0.01f);
    private static readonly WaitForSeconds StartDelay = new(0.5f);
    private static readonly WaitForSeconds RowMoveDelay = new(0.2f);
    private static readonly WaitForSeconds ContinueDelay = new(0.1f);
    private static readonly WaitForSeconds GameOverBeat = new(CrossingMarks.BeatSeconds);

    public bool isStart;
    public bool isGameOver;
    public bool isLock;
    public int turnScore;
    public int turnCount = 1;
    public bool isContinue;
    public int comboCount;
    public TiltCamera? tiltCamera;

    /// <summary>Stand-ins of the bricks that reached the bottom line, shown through the game-over beat.</summary>
    public CrossingMarks? crossingMarks;
    public bool isAllClear;
    public int num;
    public AudioSource? audio;
    public AudioClip? clip;

    // Game times at which each playing hit sound ends; one slot per voice allowed, so nothing is allocated per hit.
    private readonly float[] soundEnds = new float[MaxHitSounds];

    public static CtrGame? instance => SceneLookup.Find<CtrGame>();

    /// <summary>Lets go of the unloaded scene behind this controller.</summary>
    protected override void OnDestroy() => SceneLookup.Forget(this);

    public bool IsLock
    {
        get => !isStart || (Player.instance?.activeBall.Count ?? 0) > 0 || isGameOver || isLock;
        set => isLock = value;
    }

    protected override void Awake()
    {
        isLock = true;
        var manager = PlayManager.Instance;
        if (manager is null)
        {
            return;
        }

        if (manager.isSaveGameStart)
        {
            // A replay from the result screen: only turn, score and ball count resume; the field starts empty.
            manager.isSaveGameStart = false;
            turnCount = Data.Save_Turn;
            manager.score = Data.Save_Score;
            var ui = CtrUI.instance;
            if (ui?.textTurn is { } turnLabel)
            {
                turnLabel.Content = turnCount.ToString(CultureInfo.InvariantCulture);
            }

            if (ui?.textScore is { } scoreLabel)
            {
                scoreLabel.Content = World.ChangeCountFormat(Data.Save_Score);
            }

            if (Player.instance is { } player)
            {
                player.ballCount = turnCount;
                player.ballMaxCount = turnCount;
            }
        }
        else
        {
            manager.score = 0;
        }
    }

    protected override void Start()
    {
        StartCoroutine(StartCo());
        StartCoroutine(RemoveSoundCo());
    }

    public void NextTurn()
    {
        isLock = true;
        turnCount += 1;
        CtrUI.instance?.SetTurn(turnCount);
        StartCoroutine(NextTurnCo());
    }

    public void NextTurnMoveEnd()
    {
        if (isGameOver)
        {
            return;
        }

        var effects = CtrUI.instance?._ComboEffectText;
        if (effects is { isAllClear: true })
        {
            isAllClear = true;
            effects.isAllClear = false;
        }
        else
        {
            if (effects is not null)
            {
                effects.allClearCount = 0;
            }

            isAllClear = false;
        }

        CtrUI.instance?.NextTurnReady();
        turnScore = 0;
        comboCount = 0;
        isLock = false;
        Player.instance?.guideLine?.GuidelineOn();
    }

    public void GameOver()
    {
        Log.Info("GameOver");
        isGameOver = true;

        // A path drawn as the turn ended must not stay over the game-over beat and the offer.
        Player.instance?.guideLine?.GuidelineOff();
        if (PlayManager.Instance is { } manager)
        {
            manager.turn = turnCount;
        }

        SoundManager.Instance?.PauseBGM();
        StartCoroutine(GameOverCo(offerContinue: !isContinue));
    }

    public void Continue()
    {
        if (isContinue)
        {
            return;
        }

        isContinue = true;
        SoundManager.Instance?.ResumeBGM();
        CtrUI.instance?._PopupContinue?.Close();
        StartCoroutine(ContinueCo());
    }

    /// <summary>Plays the ball-hit sound unless three are already sounding; a dropped hit is not queued.</summary>
    public void ShotSound()
    {
        if (num >= MaxHitSounds)
        {
            return;
        }

        soundEnds[num] = Time.GameTime + (clip is { Length: > 0f } c ? c.Length : FallbackClipLength);
        num += 1;
        if (audio is not null)
        {
            audio.Volume = SoundManager.Instance?.EffectVolume ?? World.VolumeEffect;
            audio.PlayOneShot(clip);
        }
    }

    private IEnumerator StartCo()
    {
        SoundManager.Instance?.PlayBGM(Sound.sound_play_bgm);
        Player.instance?.SetData();
        yield return FirstRowDelay;
        CtrBlock.instance?.SpwanBlock(0, turnCount);
        yield return StartDelay;
        isStart = true;
        isLock = false;
    }

    private IEnumerator NextTurnCo()
    {
        CtrUI.instance?.AddScore(turnScore);
        yield return RowMoveDelay;
        CtrBlock.instance?.NextTurn(0.2f);
    }

    /// <summary>
    /// The game-over beat: the player sees the crossing bricks flash and the turn's score finish counting before the
    /// continue offer opens or the result scene is loaded. Only what is shown waits; the game is already over.
    /// </summary>
    private IEnumerator GameOverCo(bool offerContinue)
    {
        yield return GameOverBeat;
        while (CtrUI.instance is { IsScoreAnimating: true })
        {
            yield return null;
        }

        if (!offerContinue)
        {
            GameRecorder.instance?.Finish();
            PlayManager.Instance?.LoadScene(World.scene_result, false);
        }
        else if (!isContinue)
        {
            CtrUI.instance?._PopupContinue?.Open();
        }
    }

    private IEnumerator ContinueCo()
    {
        CtrBlock.instance?.DestroyContinueBlock();
        yield return ContinueDelay;
        Player.instance?.ContinuePlayer();
    }

    /// <summary>
    /// Frees a hit-sound voice once its clip has played out (game time, so a pause holds it). One routine for
    /// the whole scene instead of one per hit, so hits allocate nothing.
    /// </summary>
    private IEnumerator RemoveSoundCo()
    {
        while (true)
        {
            var now = Time.GameTime;
            for (var i = num - 1; i >= 0; i--)
            {
                if (now >= soundEnds[i])
                {
                    soundEnds[i] = soundEnds[num - 1];
                    num -= 1;
                }
            }

            yield return null;
        }
    }
}
