/*
 * Turns pointer events on the aiming surface into launcher calls. A press made while the launcher
 * is idle sets a flag and aims; drags aim again only while that flag is set, and the release
 * clears it and fires. A press during a volley leaves the flag unset, so its drags and release do
 * nothing.
 */
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Game.Slice;

/// <summary>The full-screen aiming surface: pressing or dragging aims the launcher, lifting the finger fires.</summary>
internal sealed class SliceAim : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private bool pressed;

    public SliceLauncher launcher = null!;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (launcher.IsBusy)
        {
            return;
        }

        pressed = true;
        Aim(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (pressed && !launcher.IsBusy)
        {
            Aim(eventData);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!pressed)
        {
            return;
        }

        // Cleared before firing, so another release without a new press cannot fire.
        pressed = false;
        launcher.Fire();
    }

    private void Aim(PointerEventData eventData)
    {
        var camera = Camera.Main;
        if (camera is not null)
        {
            launcher.AimAt(camera.ScreenToWorldPoint(eventData.Position));
        }
    }
}
