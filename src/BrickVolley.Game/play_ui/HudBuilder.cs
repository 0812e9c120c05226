using BrickVolley.Engine.Rendering;

namespace BrickVolley.Game.PlayUi;

/// <summary>Builds the play scene's HUD: labels, buttons, popups and the bonus presentations.</summary>
public static class HudBuilder
{
    /// <summary>Creates the HUD canvas and everything on it, wired to a new <see cref="CtrUI"/>.</summary>
    public static CtrUI Build(Camera mainCamera)
    {
        var go = new Engine.Core.GameObject("CtrUI");
        var ui = go.AddComponent<CtrUI>();
        ui.mainCamera = mainCamera;
        return ui;
    }
}
