/*
 * Plays the lucky and all-clear bonus presentations over the field and adds their points to the
 * game's turn score. CtrUI calls UIReset as it wakes, then Lucky or AllClear when a bonus is
 * earned; each sets its state at once and leaves the timed part to a coroutine. The two share
 * isLucky, which holds an all-clear back until a running lucky presentation has ended. Each
 * coroutine scores, grows its banner from nothing, holds, then hides it and restores full opacity
 * for the next use.
 */
using System.Collections;
using System.Numerics;
using BrickVolley.Engine.Animation;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Routines;
using BrickVolley.Engine.Tweening;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Play;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.PlayUi;

/// <summary>The all-clear and lucky presentations of the HUD, with their bonus points.</summary>
public sealed class ComboEffectText : Component
{
    public const string SkinNone = "None";
    public const string SkinDouble = "x2";
    public const string ClipName = "animation";

    /// <summary>
    /// Tied to the fade's timing: 0.2 s of growth plus a 1.5 s delay starts the fade at 1.7 s, so
    /// it is still under way when this hold ends at 1.8 s.
    /// </summary>
    private static readonly WaitForSeconds AllClearHold = new(1.8f);
    private static readonly WaitForSeconds LuckyHold = new(1.5f);

    public SkeletonGraphic? animAllClear;

    /// <summary>The all-clear points, "+{0}"; its parent is what scales in and out.</summary>
    public Text? textAllClear;

    /// <summary>An all-clear happened in the current turn.</summary>
    public bool isAllClear;

    /// <summary>All-clears in consecutive turns, counting the current one.</summary>
    public int allClearCount;
    public ParticleEmitter? fxShot;
    public SkeletonGraphic? animLucky;
    public CanvasGroup? imageLucky;

    /// <summary>
    /// Set in Lucky and cleared at the end of LuckyCo, while AllClearCo polls it. CtrUI has a field
    /// of the same name with another life: that one lasts until NextTurnReady and limits the bonus
    /// to one a volley.
    /// </summary>
    private bool isLucky;
    private Action fadeAllClearText = null!;
    private Action fadeLuckyBanner = null!;

    /// <summary>The lucky presentation is running.</summary>
    public bool IsLuckyShowing => isLucky;

    public void UIReset()
    {
        if (textAllClear?.Transform.Parent is { } points)
        {
            // The all-clear element stays active between uses, so zero scale is what keeps its
            // banner picture out of sight.
            points.LocalScale = Vector3.Zero;
        }

        if (imageLucky is not null)
        {
            imageLucky.Transform.LocalScale = Vector3.Zero;
        }
    }

    public void AllClear()
    {
        allClearCount++;
        isAllClear = true;
        GameObject.SetActive(true);
        animAllClear?.GameObject.SetActive(true);

        string skin;
        // This asks the game's flag, not this component's field of the same name, which was set to
        // true just above.
        if (CtrGame.instance is { isAllClear: true })
        {
            // A count of exactly 2 picks the second sound; 3 and up go back to the first.
            SoundManager.Instance?.PlayEffect(allClearCount == 2 ? Sound.sound_play_sfx_allclearbonus2 : Sound.sound_play_sfx_allclearbonus1);
            skin = SkinDouble;
        }
        else
        {
            skin = SkinNone;
        }

        if (animAllClear?.Skeleton is { } skeleton)
        {
            skeleton.SetSkin(skin);
            skeleton.SetSlotsToSetupPose();
            animAllClear.UpdateDisplay();
        }

        StartCoroutine(AllClearCo());
    }

    public void Lucky()
    {
        Log.Info("Lucky");
        isLucky = true;
        GameObject.SetActive(true);
        animLucky?.GameObject.SetActive(true);
        StartCoroutine(LuckyCo());
    }

    protected override void Awake()
    {
        fadeAllClearText = FadeAllClearText;
        fadeLuckyBanner = FadeLuckyBanner;
    }

    private IEnumerator AllClearCo()
    {
        // Comes before any wait, so the balls are called back even while the lucky presentation is
        // still running. The call does nothing if they are already returning.
        CtrUI.instance?.Click_ReturnBall();

        // The tenth break can also empty the field: the lucky presentation goes first.
        while (isLucky)
        {
            yield return null;
        }

        var game = CtrGame.instance;
        game?.tiltCamera?.Shaking(0.1f);
        if (textAllClear is not null)
        {
            textAllClear.GameObject.SetActive(true);
            textAllClear.Alpha = 1f;
        }

        var points = game is { isAllClear: true } ? Points.AllClearRepeat : Points.AllClear;
        if (game is not null)
        {
            game.turnScore += points;
        }

        SoundManager.Instance?.PlayEffect(Sound.sound_play_sfx_lucky);
        if (textAllClear is not null)
        {
            textAllClear.Content = "+" + World.ChangeCountFormat(points);
        }

        animAllClear?.AnimationState?.SetAnimation(0, ClipName, false);
        var parent = textAllClear?.Transform.Parent;
        if (parent is not null)
        {
            parent.KillTweens();
            parent.LocalScale = Vector3.Zero;
            parent.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack).OnComplete(fadeAllClearText);
        }

        yield return AllClearHold;

        animAllClear?.GameObject.SetActive(false);
        if (textAllClear is not null)
        {
            // The fade would run on past the hide and leave the next all-clear's text see-through.
            textAllClear.KillTweens();
            textAllClear.GameObject.SetActive(false);
            textAllClear.Alpha = 1f;
        }

        if (parent is not null)
        {
            // Only the points text was deactivated above; collapsing the parent hides the banner
            // picture too.
            parent.LocalScale = Vector3.Zero;
        }
    }

    private IEnumerator LuckyCo()
    {
        // Lucky has already set isLucky, so an all-clear raised during this one-frame wait still
        // queues behind the lucky presentation.
        yield return null;

        if (CtrGame.instance is { } game)
        {
            game.turnScore += Points.Lucky;
        }

        SoundManager.Instance?.PlayEffect(Sound.sound_play_sfx_allclearbonus0);
        fxShot?.Play();
        PlayManager.Instance?.CameraSound();

        if (imageLucky is not null)
        {
            imageLucky.KillTweens();
            imageLucky.Alpha = 1f;
            var banner = imageLucky.Transform;
            banner.KillTweens();
            banner.LocalScale = Vector3.Zero;
            imageLucky.GameObject.SetActive(true);
            banner.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack).OnComplete(fadeLuckyBanner);
        }

        animLucky?.AnimationState?.SetAnimation(0, ClipName, false);

        yield return LuckyHold;

        // No yield follows, so the banner is hidden before a waiting AllClearCo can see the
        // cleared flag and go on.
        isLucky = false;
        animLucky?.GameObject.SetActive(false);
        if (imageLucky is not null)
        {
            imageLucky.KillTweens();
            imageLucky.GameObject.SetActive(false);
            imageLucky.Alpha = 1f;
        }
    }

    private void FadeAllClearText() => textAllClear?.FadeTo(0f, 0.25f).SetEase(Ease.OutCubic).SetDelay(1.5f);

    private void FadeLuckyBanner() => imageLucky?.FadeTo(0f, 0.25f).SetEase(Ease.OutCubic).SetDelay(1.25f);
}
