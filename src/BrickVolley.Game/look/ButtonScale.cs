using BrickVolley.Engine.Core;
using BrickVolley.Engine.Tweening;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Game.Look;

/// <summary>
/// Press feedback of a control on the same object: it shrinks a little while pressed and springs back when
/// let go. Runs on real time, so buttons answer in a paused game too.
/// </summary>
public sealed class ButtonScale : Component
{
    /// <summary>Scale the first child instead of this object (a button whose picture is a child).</summary>
    public bool isOtherTarget;

    public Transform? target;

    private Selectable? control;
    private Action? onDown;
    private Action? onUp;

    public void OnPointerDown()
    {
        if (target is null)
        {
            return;
        }

        target.KillTweens();
        target.ScaleTo(0.95f, 0.1f).SetEase(Ease.OutCubic).SetRealTime();
    }

    public void OnPointerUp()
    {
        if (target is null)
        {
            return;
        }

        target.KillTweens();
        target.ScaleTo(1f, 0.4f).SetEase(Ease.OutElastic).SetRealTime();
    }

    protected override void Awake()
    {
        target = isOtherTarget && Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
        control = GetComponent<Selectable>();
        onDown = OnPointerDown;
        onUp = OnPointerUp;
    }

    protected override void OnEnable()
    {
        if (control is not null && onDown is not null && onUp is not null)
        {
            control.OnPress.AddListener(onDown);
            control.OnRelease.AddListener(onUp);
        }
    }

    protected override void OnDisable()
    {
        if (control is not null && onDown is not null && onUp is not null)
        {
            control.OnPress.RemoveListener(onDown);
            control.OnRelease.RemoveListener(onUp);
        }

        // A button hidden mid-press comes back at its full size.
        if (target is not null)
        {
            target.KillTweens();
            target.LocalScale = System.Numerics.Vector3.One;
        }
    }
}
