using System.Collections;
using System.Globalization;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Tweening;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Look;
using BrickVolley.Game.Play;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.PlayUi;

/// <summary>The play scene's heads-up display and the hub to its popups and bonus effects.</summary>
public sealed class CtrUI : Component
{
    /// <summary>Length of the score count-up after a turn, seconds.</summary>
    public const float ScoreCountSeconds = 0.5f;

    /// <summary>Time the return-all button takes to grow in, seconds.</summary>
    public const float ReturnButtonShowSeconds = 0.1f;

    public PopupPause? _PopupPause;
    public PopupContinue? _PopupContinue;

    /// <summary>World-space label riding under the launcher; the launcher fades it and moves it to its x.</summary>
    public TextRenderer? textBallCount;
    public GameObject? btnReturnBall;
    public Text? textTurn;
    public Text? textScore;

    /// <summary>Combo pictures: entry n-1 is shown for combo n (10 entries).</summary>
    public Sprite[] spriteCombo = [];
    public ComboEffectText? _ComboEffectText;
    public Camera? mainCamera;

    /// <summary>The combo picture on the field now, if any; a newer one replaces it at once.</summary>
    internal ComboEffect? shownCombo;

    private bool isLucky;
    private bool isScoreAnim;
    private int scoreCount;
    private Action<int> setScoreCount = null!;
    private Action endScoreAnim = null!;

    public static CtrUI? instance => SceneLookup.Find<CtrUI>();

    /// <summary>Lets go of the unloaded scene behind this controller.</summary>
    protected override void OnDestroy() => SceneLookup.Forget(this);

    /// <summary>The lucky bonus has been given in the current volley.</summary>
    public bool IsLuckyGiven => isLucky;

    /// <summary>A score count-up is running.</summary>
    public bool IsScoreAnimating => isScoreAnim;

    public void SetBallCount(int ballCount)
    {
        if (textBallCount is not null)
        {
            textBallCount.Text = BallCountText.Of(ballCount);
        }
    }

    public void SetTurn(int num)
    {
        if (textTurn is not null)
        {
            textTurn.Content = num.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void AddScore(int num)
    {
        var manager = PlayManager.Instance;
        if (manager is null)
        {
            return;
        }

        manager.score += num;
        StartCoroutine(ScoreAnimCo(num));
    }

    public void SetReturnBallButton(bool value)
    {
        if (btnReturnBall is null)
        {
            return;
        }

        var button = btnReturnBall.Transform;
        button.KillTweens();
        if (value)
        {
            button.ScaleTo(1f, ReturnButtonShowSeconds).SetEase(Ease.OutCubic);
        }
        else
        {
            button.LocalScale = System.Numerics.Vector3.Zero;
        }
    }

    public void Click_ReturnBall()
    {
        var player = Player.instance;
        if (player is null || player.isReturnBall)
        {
            return;
        }

        player.isReturnBall = true;
        SoundManager.Instance?.PlayEffect(Sound.sound_play_common_sfx_ballcollect);
        player.ReturnBall();
    }

    public void Click_Pause()
    {
        SoundManager.Instance?.PlayEffect(Sound.sound_common_btn_in);
        _PopupPause?.Open();
    }

    public void LuckyBonus()
    {
        if (isLucky)
        {
            return;
        }

        isLucky = true;
        _ComboEffectText?.Lucky();
    }

    public void NextTurnReady() => isLucky = false;

    public void AllClear() => _ComboEffectText?.AllClear();

    /// <summary>Sizes the play camera by the window's shape; called at creation and again whenever the window is resized.</summary>
    public void SetResolutionScreen()
    {
        var (width, height) = ScreenSize.Pixels();
        var ratio = width / (float)height;
        var band = ScreenBands.For(ratio);
        Log.Info(band.Label + ratio.ToString(CultureInfo.InvariantCulture));
        if (mainCamera is not null)
        {
            mainCamera.OrthographicSize = ScreenBands.FittedSize(ratio);
        }
    }

    protected override void Awake()
    {
        setScoreCount = SetScoreCount;
        endScoreAnim = EndScoreAnim;

        _PopupPause?.UIReset();
        _PopupContinue?.UIReset();
        _ComboEffectText?.UIReset();
        SetReturnBallButton(false);
        SetResolutionScreen();
    }

    // The engine's back key (Escape on the desktop) stands for the phone's back key: one toggle per press.
    protected override void Update()
    {
        if (_PopupPause is null || !InputSystem.Current.BackPressed)
        {
            return;
        }

        // Once the game is over (the crossing brick's moment, then the continue offer) the key does nothing:
        // a pause opened there would sit on top of the offer and its resume would lead back to it.
        if (!_PopupPause.isOn && CtrGame.instance is { isGameOver: true })
        {
            return;
        }

        if (_PopupPause.isOn)
        {
            _PopupPause.Close();
        }
        else
        {
            _PopupPause.Open();
        }
    }

    private IEnumerator ScoreAnimCo(int num)
    {
        isScoreAnim = true;
        var end = PlayManager.Instance?.score ?? num;
        var start = end - num;
        scoreCount = start;
        Tweens.Count(start, end, ScoreCountSeconds, setScoreCount, this).SetEase(Ease.OutCubic).OnComplete(endScoreAnim);
        while (isScoreAnim)
        {
            WriteScore();
            yield return null;
        }

        // The tween's last value lands after this frame's routines ran; write it once more so the label ends on the score.
        WriteScore();
    }

    private void WriteScore()
    {
        if (textScore is not null)
        {
            textScore.Content = World.ChangeCountFormat(scoreCount);
        }
    }

    private void SetScoreCount(int value) => scoreCount = value;

    private void EndScoreAnim() => isScoreAnim = false;
}
