using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.PlayUi;

namespace BrickVolley.Game.Play.Scenes;

/// <summary>Fits the play camera again whenever the window changes shape (the HUD fits it once at creation).</summary>
public sealed class CameraFitOnResize : Component
{
    public Camera? view;
    public CtrUI? ui;

    private float lastAspect;

    protected override void Start() => lastAspect = view?.Aspect ?? 0f;

    protected override void LateUpdate()
    {
        if (view is null)
        {
            return;
        }

        var aspect = view.Aspect;
        if (aspect != lastAspect)
        {
            lastAspect = aspect;
            ui?.SetResolutionScreen();
        }
    }
}
