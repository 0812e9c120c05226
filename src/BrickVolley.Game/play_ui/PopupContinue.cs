/*
 * Runs the popup shown at game over, from its entrance to the player's choice. UIReset puts the
 * pieces at the zero alpha and zero scale from which Open's tweens bring them in. Open marks the
 * game as over, fills the labels and starts a routine that counts the score up, then reveals the
 * no-thanks button. From there, Click_Continue hands control back to CtrGame, while Click_NoThanks
 * ends the recording and loads the result scene.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Routines;
using BrickVolley.Engine.Timing;
using BrickVolley.Engine.Tweening;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Play;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.PlayUi;

/// <summary>Offered at the first game over: continue once, or go to the result screen.</summary>
public sealed class PopupContinue : Component
{
    /// <summary>Length of the score count from 0, seconds of game time.</summary>
    public const float CountSeconds = 0.5f;

    /// <summary>Wait after the count before the no-thanks button shows, seconds of game time.</summary>
    public const float NoThanksDelay = 1f;

    private static readonly WaitForSeconds NoThanksWait = new(NoThanksDelay);

    public Text? textScore;
    public CanvasGroup? canvasGroup;
    public GameObject? btnNoThanks;
    public GameObject? popupBg;
    public Text? textBest;
    public Text? textTurn;

    /// <summary>
    /// Set by the first continue and cleared nowhere in this class, not even by UIReset, so one
    /// instance passes on a single continue.
    /// </summary>
    private bool isClick;
    /// <summary>
    /// True only while the looping tick plays, which tells OnDisable whether there is a voice to
    /// stop.
    /// </summary>
    private bool isCounting;
    private int count;
    private Action<int> setCount = null!;
    private Action hide = null!;

    public void UIReset()
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0f;
        }

        if (btnNoThanks is not null)
        {
            btnNoThanks.Transform.LocalScale = Vector3.Zero;
        }

        if (popupBg is not null)
        {
            popupBg.Transform.LocalScale = Vector3.Zero;
        }
    }

    public void Open()
    {
        EnsureCallbacks();
        SoundManager.Instance?.PlayEffect(Sound.sound_continue_sfx_default);
        var game = CtrGame.instance;
        if (game is not null)
        {
            // This flag also keeps FocusPause from opening the pause popup over this one.
            game.isGameOver = true;
        }

        if (textTurn is not null)
        {
            textTurn.Content = string.Format(CultureInfo.InvariantCulture, "Turn {0}", game?.turnCount ?? 0);
        }

        if (textBest is not null)
        {
            textBest.Content = BestScore.Text();
        }

        if (textScore is not null)
        {
            textScore.Content = "0";
        }

        GameObject.SetActive(true);
        if (canvasGroup is not null)
        {
            // A fade-out left running by Close would compete with the fade-in for the same alpha.
            canvasGroup.KillTweens();
            canvasGroup.FadeTo(1f, 0.15f).SetEase(Ease.OutCubic);
        }

        popupBg?.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
        StartCoroutine(ScoreAnimCo());
    }

    public void Close()
    {
        EnsureCallbacks();
        // Without a canvas group there is no fade whose end could call Hide, so the object is
        // switched off at once.
        if (canvasGroup is null)
        {
            GameObject.SetActive(false);
            return;
        }

        canvasGroup.KillTweens();
        canvasGroup.FadeTo(0f, 0.15f).SetEase(Ease.OutCubic).OnComplete(hide);
    }

    public void Click_Continue()
    {
        World.SetEvent(World.Key_Continue_ClickContinue);
        if (isClick)
        {
            return;
        }

        isClick = true;
        CtrGame.instance?.Continue();
    }

    public void Click_NoThanks()
    {
        World.SetEvent(World.Key_Continue_ClickNothanks);
        // Comes before the scene change because the result screen looks up the last finished game
        // when it starts.
        GameRecorder.instance?.Finish();
        PlayManager.Instance?.LoadScene(World.scene_result, false);
    }

    protected override void Awake() => EnsureCallbacks();

    // A continue pressed during the count hides the popup and ends its routine: the looping tick must end with it.
    protected override void OnDisable()
    {
        if (isCounting)
        {
            isCounting = false;
            SoundManager.Instance?.StopVoice();
        }
    }

    private IEnumerator ScoreAnimCo()
    {
        var target = PlayManager.Instance?.score ?? 0;
        var remaining = CountSeconds;
        count = 0;
        Tweens.Count(0, target, CountSeconds, setCount, this).SetEase(Ease.Linear);
        SoundManager.Instance?.PlayVoice(Sound.sound_result_sfx_score, 1);
        isCounting = true;
        // Counts down in game time, one pass per frame: with frames of 0.2 s, remaining goes 0.5,
        // 0.3, 0.1, -0.1, so three passes.
        while (remaining > 0f)
        {
            remaining -= Time.DeltaTime;
            WriteScore(count);
            yield return null;
        }

        isCounting = false;
        SoundManager.Instance?.StopVoice();
        // The loop's last pass may have shown a value short of the end, so the exact score is
        // written here.
        WriteScore(target);
        yield return NoThanksWait;
        btnNoThanks?.Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutCubic);
    }

    private void WriteScore(int value)
    {
        if (textScore is not null)
        {
            textScore.Content = World.ChangeCountFormat(value);
        }
    }

    // The popup is built inactive, so its Awake may come only with the first Open.
    private void EnsureCallbacks()
    {
        // Each delegate is created once and then reused, so repeated calls are harmless.
        setCount ??= SetCount;
        hide ??= Hide;
    }

    private void SetCount(int value) => count = value;

    private void Hide() => GameObject.SetActive(false);
}
