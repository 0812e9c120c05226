using BrickVolley.Engine.Core;

namespace BrickVolley.Engine.Ui;

/// <summary>
/// A control that runs <see cref="OnClick"/> when a press that began on it is released over it (a child label
/// does not take the press away: handlers are looked up from the hit element towards its parents).
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke();
        }
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnClick = OnClick.Copy();
    }
}
