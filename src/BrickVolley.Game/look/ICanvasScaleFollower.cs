namespace BrickVolley.Game.Look;

/// <summary>Told by <see cref="HudCanvasFit"/> the scales it fitted the canvas and the field's camera to, every frame.</summary>
public interface ICanvasScaleFollower
{
    /// <summary>The canvas is drawn at <paramref name="canvasScale"/> window pixels per canvas unit, the field at <paramref name="pixelsPerUnit"/>.</summary>
    void Apply(float canvasScale, float pixelsPerUnit);
}
