using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Ui;

/// <summary>
/// Base of the controls (button, toggle, slider, input field): an <see cref="Interactable"/> switch and a
/// <see cref="TargetGraphic"/> tinted by state (darker while pressed, faded while not interactable).
/// The target graphic defaults to the first graphic on the control's own object.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerCancelHandler
{
    private bool interactable = true;
    private Graphic? targetGraphic;
    private bool targetGraphicAssigned;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value)
            {
                IsPressed = false;
            }

            ApplyTint();
        }
    }

    /// <summary>The graphic showing the control's state; the first graphic on the control's object unless assigned.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ??= targetGraphicAssigned || !IsAttached ? null : GetComponent<Graphic>();
        set
        {
            targetGraphicAssigned = true;
            if (targetGraphic is not null && targetGraphic != value)
            {
                targetGraphic.StateTint = Color.White;
            }

            targetGraphic = value;
            ApplyTint();
        }
    }

    public Color NormalTint { get; set; } = Color.White;

    /// <summary>Tint while the pointer holds the control down.</summary>
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>A press that began on this control is still held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Runs when a press begins on the interactable control (press feedback listens here).</summary>
    public UiEvent OnPress { get; private set; } = new();

    /// <summary>Runs when a press that began on the control ends, wherever the pointer is released.</summary>
    public UiEvent OnRelease { get; private set; } = new();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable)
        {
            return;
        }

        IsPressed = true;
        ApplyTint();
        OnPress.Invoke();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        var wasPressed = IsPressed;
        IsPressed = false;
        ApplyTint();
        if (wasPressed)
        {
            OnRelease.Invoke();
        }
    }

    /// <summary>A press taken back leaves the control as a release would, without its click.</summary>
    public virtual void OnPointerCancel(PointerEventData eventData) => OnPointerUp(eventData);

    protected internal override void OnEnable() => ApplyTint();

    /// <summary>A copy gets its own press events; their listeners subscribe as they wake.</summary>
    protected internal override void OnCloned(Component original)
    {
        OnPress = new UiEvent();
        OnRelease = new UiEvent();
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        if (targetGraphic is not null)
        {
            targetGraphic.StateTint = Color.White;
        }
    }

    private void ApplyTint()
    {
        if (!IsAttached || TargetGraphic is not { } target)
        {
            return;
        }

        target.StateTint = !interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;
    }
}
