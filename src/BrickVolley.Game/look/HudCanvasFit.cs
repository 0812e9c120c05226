using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Game.Look;

/// <summary>
/// Keeps the HUD at the field's scale whatever the window's shape: phones taller than the design match its
/// width (the camera bands keep the field's width), wider windows match its height (the camera keeps its height).
/// Its canvas draws no label under <see cref="MinTextPixels"/> window pixels, however small the window.
/// </summary>
public sealed class HudCanvasFit : Component
{
    /// <summary>Width over height of the portrait phone the layout is drawn for.</summary>
    public const float DesignAspect = 720f / 1280f;

    /// <summary>Smallest line height of any text on screen, window pixels.</summary>
    public const float MinTextPixels = 14f;

    public Canvas? canvas;

    /// <summary>The field's camera, whose scale sets how large the world labels are drawn.</summary>
    public Camera? view;

    /// <summary>Keeps the text at a readable size once the scale is known.</summary>
    public ICanvasScaleFollower? floor;

    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (canvas is null)
        {
            return;
        }

        canvas.MinTextPixels = MinTextPixels;
        var (width, height) = ScreenSize.Pixels();
        canvas.MatchWidthOrHeight = width / (float)height > DesignAspect ? 1f : 0f;
        if (floor is not null && view is not null)
        {
            floor.Apply(canvas.ScaleFor(width, height), view.ViewFor(width, height).PixelsPerUnit);
        }
    }
}
