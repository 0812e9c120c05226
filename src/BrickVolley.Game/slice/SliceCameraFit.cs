using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Game.Slice;

/// <summary>Keeps the whole field and the counter in view whatever the window's shape: tall windows show more above and below.</summary>
internal sealed class SliceCameraFit : Component
{
    /// <summary>Width over height of the portrait phone the layout is drawn for.</summary>
    private const float DesignAspect = 720f / 1280f;

    public Camera view = null!;
    public Canvas hud = null!;

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        const float halfFieldWidth = SliceLayout.HalfWidth + SliceLayout.WallThickness + 0.15f;
        view.OrthographicSize = MathF.Max(SliceLayout.ViewHalfHeight, halfFieldWidth / view.Aspect);

        // The interface scales with whichever side limits the field, so labels never grow over it.
        hud.MatchWidthOrHeight = view.Aspect > DesignAspect ? 1f : 0f;
    }
}
