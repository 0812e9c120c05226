using System.Numerics;
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Engine.Rendering;

/// <summary>
/// A polyline through <see cref="PositionCount"/> points, drawn as one segment per pair of points with a
/// constant width and a colour whose opacity follows <see cref="SetAlphaKeys"/> along the line's length
/// (the aiming guide fades out towards its end). Points are in world units, or in the object's local space
/// when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer, IAlphaTarget, IColorTarget
{
    private Vector3[] positions = new Vector3[2];
    private AlphaKey[] alphaKeys = [];
    private int positionCount = 2;

    public int PositionCount
    {
        get => positionCount;
        set
        {
            var count = Math.Max(value, 0);
            if (count > positions.Length)
            {
                Array.Resize(ref positions, Math.Max(count, positions.Length * 2));
            }

            positionCount = count;
        }
    }

    /// <summary>Line width in world units.</summary>
    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Opacity of the whole line, multiplied with the colour's alpha and the alpha keys.</summary>
    public float Alpha { get; set; } = 1f;

    public bool UseWorldSpace { get; set; } = true;

    public ReadOnlySpan<AlphaKey> AlphaKeys => alphaKeys;

    public void SetPosition(int index, Vector3 position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, positionCount);
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, positionCount);
        return positions[index];
    }

    /// <summary>Sets the count and every point at once.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>Opacity along the length (keys are sorted by time here). No keys means fully opaque.</summary>
    public void SetAlphaKeys(params ReadOnlySpan<AlphaKey> keys)
    {
        if (alphaKeys.Length != keys.Length)
        {
            alphaKeys = new AlphaKey[keys.Length];
        }

        keys.CopyTo(alphaKeys);
        Array.Sort(alphaKeys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    internal override void Draw(DrawList frame, in WorldView view, ITextMeasurer measurer)
    {
        var alpha = Color.A * Alpha;
        if (positionCount < 2 || alpha <= 0f)
        {
            return;
        }

        var total = 0f;
        for (var i = 1; i < positionCount; i++)
        {
            total += Vector2.Distance(Flat(WorldPoint(i - 1)), Flat(WorldPoint(i)));
        }

        var thickness = Width * view.PixelsPerUnit;
        var travelled = 0f;
        var start = Flat(WorldPoint(0));
        var startColor = ColorAt(0f, alpha);
        for (var i = 1; i < positionCount; i++)
        {
            var end = Flat(WorldPoint(i));
            travelled += Vector2.Distance(start, end);
            var endColor = ColorAt(total > 0f ? travelled / total : 1f, alpha);
            if (startColor.A > 0f || endColor.A > 0f)
            {
                frame.Line(view.WorldToScreen(start), view.WorldToScreen(end), thickness, startColor, endColor);
            }

            start = end;
            startColor = endColor;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private Vector3 WorldPoint(int index) => UseWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    private Color ColorAt(float fraction, float alpha) => Color.WithAlpha(alpha * AlphaKey.Evaluate(alphaKeys, fraction));
}
