using BrickVolley.Engine.Core;
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Engine.Ui;

/// <summary>
/// Settings for a whole subtree of interface elements: <see cref="Alpha"/> multiplies the opacity of everything
/// below (nested groups multiply), <see cref="BlocksRaycasts"/> off lets the pointer pass through the subtree to
/// what lies below, and <see cref="Interactable"/> off keeps the subtree catching the pointer but delivers it
/// no pointer events (a popup that is fading in swallows taps without acting on them).
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}
