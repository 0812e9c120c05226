using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Look;
using BrickVolley.Game.Play;

namespace BrickVolley.Game.PlayUi;

/// <summary>
/// Keeps the HUD's text readable in small and wide windows, where the layout's scale alone would shrink it to a
/// few pixels: every label of the canvas, and the world labels under the launcher, is drawn at least
/// <see cref="MinPixels"/> tall. Labels already larger keep their designed size; nothing is ever made smaller.
/// </summary>
public sealed class HudTextFloor : Component, ICanvasScaleFollower
{
    /// <summary>Smallest line height on screen, window pixels.</summary>
    public const float MinPixels = HudCanvasFit.MinTextPixels;

    /// <summary>World labels drawn by the field's camera (ball count, gained balls).</summary>
    public TextRenderer[] worldLabels = [];

    private readonly List<Text> labels = [];
    private readonly List<float> labelSizes = [];
    private float[] worldSizes = [];
    private float lastCanvasScale = float.NaN;
    private float lastPixelsPerUnit = float.NaN;
    private bool launcherLabelTaken;

    /// <summary>Takes the designed sizes of every label under <paramref name="root"/> and of the world labels.</summary>
    public void Collect(GameObject root)
    {
        labels.Clear();
        labelSizes.Clear();
        root.GetComponentsInChildren(labels, includeInactive: true);
        foreach (var label in labels)
        {
            labelSizes.Add(label.FontSize);
        }

        worldSizes = new float[worldLabels.Length];
        for (var i = 0; i < worldLabels.Length; i++)
        {
            worldSizes[i] = worldLabels[i].FontSize;
        }

        lastCanvasScale = float.NaN;
    }

    /// <summary>
    /// Applies the floor for a canvas drawn at <paramref name="canvasScale"/> window pixels per canvas unit and a
    /// field at <paramref name="pixelsPerUnit"/>; does nothing when neither changed.
    /// </summary>
    public void Apply(float canvasScale, float pixelsPerUnit)
    {
        // The launcher's "+n" label belongs to the field; it is taken in once the launcher is found.
        if (!launcherLabelTaken && Player.instance is { textGetBallCount: { } gained })
        {
            launcherLabelTaken = true;
            worldLabels = [.. worldLabels, gained];
            worldSizes = [.. worldSizes, gained.FontSize];
            lastCanvasScale = float.NaN;
        }

        if (canvasScale <= 0f || pixelsPerUnit <= 0f || (canvasScale == lastCanvasScale && pixelsPerUnit == lastPixelsPerUnit))
        {
            return;
        }

        lastCanvasScale = canvasScale;
        lastPixelsPerUnit = pixelsPerUnit;
        var canvasFloor = MinPixels / canvasScale;
        for (var i = 0; i < labels.Count; i++)
        {
            labels[i].FontSize = MathF.Max(labelSizes[i], canvasFloor);
        }

        var worldFloor = MinPixels / pixelsPerUnit;
        for (var i = 0; i < worldLabels.Length; i++)
        {
            worldLabels[i].FontSize = MathF.Max(worldSizes[i], worldFloor);
        }
    }
}
