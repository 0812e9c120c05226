using System.Collections;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Routines;
using BrickVolley.Engine.Tweening;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Game.Shell;

/// <summary>
/// The overlay every scene holds: the cover that fades away at scene start, the toast that slides in from the
/// top, and the spinning loading mark shown while online requests run. Toast and loading mark keep going in a
/// paused game (they run on real time).
/// </summary>
public sealed class CommonUI : Component
{
    /// <summary>Anchored height of the hidden toast (above the top edge); 0 is shown.</summary>
    public const float ToastHiddenY = 200f;

    /// <summary>How long the scene-start fade lasts, seconds.</summary>
    public const float SceneFadeSeconds = 0.25f;

    public Text? textToast;
    public RectTransform? toast;
    public Routine? coroutine;
    public Image? fade;
    public CanvasGroup? canvasGroupLoading;
    public Transform? loading;

    /// <summary>The overlay of the loaded scene, looked up on first use.</summary>
    public static CommonUI? instance => SceneLookup.Find<CommonUI>();

    /// <summary>Shows <paramref name="info"/> (colour tags honoured) for <paramref name="time"/> real seconds, replacing any toast on screen.</summary>
    public void SetToast(string info, float time)
    {
        if (toast is null)
        {
            return;
        }

        // The handle stays after its routine ends, so a toast still sliding out is cut short too.
        if (coroutine is not null)
        {
            StopCoroutine(coroutine);
            coroutine = null;
            toast.KillTweens();
            toast.AnchoredPosition = toast.AnchoredPosition with { Y = ToastHiddenY };
        }

        textToast?.SetText(info);
        toast.GameObject.SetActive(true);
        toast.AnchorPosYTo(0f, 0.2f).SetEase(Ease.OutBack).SetRealTime();
        coroutine = StartCoroutine(ToastCo(time));
    }

    /// <summary>Shows (true) or hides (false) the loading mark, fading it; the mark spins while shown.</summary>
    public void Loading(bool value)
    {
        if (canvasGroupLoading is null)
        {
            return;
        }

        if (value)
        {
            canvasGroupLoading.GameObject.SetActive(true);
            if (loading is not null)
            {
                // Back-to-back requests show the mark again while it still spins: one spin, never two.
                loading.KillTweens();
                loading.LocalRotateTo(-360f, 1f).SetRelative().SetEase(Ease.Linear).SetLoops(-1).SetRealTime();
            }

            canvasGroupLoading.KillTweens();
            canvasGroupLoading.FadeTo(1f, 0.25f).SetEase(Ease.OutSine).SetRealTime();
            return;
        }

        canvasGroupLoading.KillTweens();
        canvasGroupLoading.FadeTo(0f, 0.15f).SetEase(Ease.OutSine).SetRealTime().OnComplete(HideLoading);
    }

    /// <summary>Covers the screen over <paramref name="time"/> seconds (at once for 0).</summary>
    public void FadeOut(float time)
    {
        if (fade is null)
        {
            return;
        }

        fade.GameObject.SetActive(true);
        fade.KillTweens();
        if (time <= 0f)
        {
            fade.Alpha = 1f;
            return;
        }

        fade.FadeTo(1f, time).SetEase(Ease.OutCubic);
    }

    /// <summary>Uncovers the screen over <paramref name="time"/> seconds and hides the cover.</summary>
    public void FadeIn(float time)
    {
        if (fade is null)
        {
            return;
        }

        fade.KillTweens();
        fade.FadeTo(0f, time).SetEase(Ease.OutCubic).OnComplete(HideFade);
    }

    /// <summary>Toast at its hidden place and loading mark transparent, at once.</summary>
    public void UIReset()
    {
        if (toast is not null)
        {
            toast.KillTweens();
            toast.AnchoredPosition = toast.AnchoredPosition with { Y = ToastHiddenY };

            // Out of sight is also out of the frame: a hidden toast costs the play scene nothing to draw.
            toast.GameObject.SetActive(false);
        }

        if (canvasGroupLoading is not null)
        {
            canvasGroupLoading.KillTweens();
            canvasGroupLoading.Alpha = 0f;
            loading?.KillTweens();
            canvasGroupLoading.GameObject.SetActive(false);
        }
    }

    protected override void Awake()
    {
        if (PlayManager.Instance is { isFade: true })
        {
            FadeOut(0f);
        }
        else if (fade is not null)
        {
            fade.GameObject.SetActive(false);
        }

        UIReset();
    }

    protected override void Start()
    {
        if (PlayManager.Instance is { isFade: true } manager)
        {
            manager.isFade = fade is not null;
            FadeIn(SceneFadeSeconds);
        }
    }

    protected override void OnDestroy() => SceneLookup.Forget(this);

    private IEnumerator ToastCo(float time)
    {
        yield return new WaitForSecondsRealtime(time);
        toast?.AnchorPosYTo(ToastHiddenY, 0.25f).SetEase(Ease.OutCubic).SetRealTime().OnComplete(HideToast);
    }

    private void HideToast() => toast?.GameObject.SetActive(false);

    private void HideFade() => fade?.GameObject.SetActive(false);

    private void HideLoading()
    {
        loading?.KillTweens();
        canvasGroupLoading?.GameObject.SetActive(false);
    }
}
