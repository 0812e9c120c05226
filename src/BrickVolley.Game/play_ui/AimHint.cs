using BrickVolley.Engine.Core;
using BrickVolley.Engine.Tweening;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Play;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.PlayUi;

/// <summary>
/// The first game's hint: "drag to aim, release to fire" with a fingertip that drags to and fro, and the keys
/// beside it. It fades in once the field first opens for aiming and fades out at the player's first press, aim
/// or volley; from then on this data folder never shows it again.
/// </summary>
public sealed class AimHint : Component
{
    public const float FadeInSeconds = 0.4f;
    public const float FadeOutSeconds = 0.25f;

    /// <summary>Time for the fingertip to cross from one side to the other, seconds.</summary>
    public const float DragSeconds = 1.1f;

    public CanvasGroup? group;
    public RectTransform? finger;

    /// <summary>How far the fingertip moves to each side of the middle, canvas units.</summary>
    public float dragReach = 160f;

    private bool isShown;
    private bool isDismissed;
    private float aimAtShow;
    private Action hide = null!;
    private DragRotation? surface;

    /// <summary>The hint is on screen (fading in or shown), not yet dismissed.</summary>
    public bool IsShown => isShown && !isDismissed;

    protected override void Awake()
    {
        hide = () => GameObject.SetActive(false);
        if (group is not null)
        {
            group.Alpha = 0f;
            group.BlocksRaycasts = false;
        }

        if (Data.AimHintShown)
        {
            isDismissed = true;
            GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (isDismissed)
        {
            return;
        }

        var game = CtrGame.instance;
        var aim = Player.instance?.guideLine?.Transform;
        if (!isShown)
        {
            if (game is { IsLock: false } && aim is not null)
            {
                Show(aim.Rotation);
            }

            return;
        }

        // The first press on the field, the first turn of the aim by the keys, or a volley however it was fired.
        var pressed = surface is { isInteractable: true };
        var aimed = aim is not null && aim.Rotation != aimAtShow;
        if (pressed || aimed || game is { IsLock: true })
        {
            Dismiss();
        }
    }

    private void Show(float aim)
    {
        isShown = true;
        aimAtShow = aim;
        surface = Engine.EngineContext.Current?.Scenes.FindObjectOfType<DragRotation>();
        group?.FadeTo(1f, FadeInSeconds).SetEase(Ease.OutCubic);
        if (finger is not null)
        {
            finger.AnchoredPosition = finger.AnchoredPosition with { X = -dragReach };
            finger.AnchorPosXTo(dragReach, DragSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    private void Dismiss()
    {
        isDismissed = true;
        Data.AimHintShown = true;
        finger?.KillTweens();
        if (group is null)
        {
            hide();
            return;
        }

        group.KillTweens();
        group.FadeTo(0f, FadeOutSeconds).SetEase(Ease.OutCubic).OnComplete(hide);
    }
}
