/*
 * A click, or a write to IsOn, changes the state through SetIsOnWithoutNotify, which also enables
 * or disables the checkmark, and then notifies listeners; calling that method directly restores a
 * state silently.
 */
using BrickVolley.Engine.Core;

namespace BrickVolley.Engine.Ui;

/// <summary>An on/off control flipped by a click; <see cref="Checkmark"/> is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private Graphic? checkmark;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (value == isOn)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            // Runs after the field and checkmark have changed, so a listener reading IsOn sees the
            // new state, and one writing the same value back stops at the equality check.
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Shown (enabled) while the toggle is on.</summary>
    public Graphic? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            ShowState();
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowState();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled)
        {
            IsOn = !isOn;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowState();
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // Unlike the press events, which the base replaces with empty ones, these listeners carry
        // over to the copy's own list.
        OnValueChanged = OnValueChanged.Copy();
    }

    private void ShowState()
    {
        if (checkmark is not null)
        {
            checkmark.Enabled = isOn;
        }
    }
}
