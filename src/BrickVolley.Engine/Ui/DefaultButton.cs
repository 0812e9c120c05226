using BrickVolley.Engine.Core;

namespace BrickVolley.Engine.Ui;

/// <summary>
/// Marks the <see cref="Button"/> on the same object as the one Enter presses, for players without a mouse.
/// Of several default buttons shown at once, Enter presses the one enabled last (the popup opened last) among
/// those a click at their centre would reach: a button that is scaled away, covered by another element, or
/// under a group that is not interactable is passed over. A focused text field takes Enter first.
/// </summary>
public sealed class DefaultButton : Component
{
    protected internal override void OnEnable() => Context.Input.AddDefaultButton(this);

    protected internal override void OnDisable() => Context.Input.RemoveDefaultButton(this);
}
