using System.Globalization;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Bench.Rendering;

/// <summary>
/// How many window pixels a frame's quads cover, by what they draw: the work left to the rasteriser, which on
/// Mesa's software renderer costs about the same for a transparent texel as for an opaque one. Areas are clipped
/// to the window; a circle counts its full quad (the disc's cell less its outer half texel), a text run its measured box, a picture what is
/// left around the part covered by an opaque picture over it. A frame's opening
/// backdrop rect is counted as a quad, though the desktop renderer clears to its colour and fills only the bands
/// around it instead.
/// </summary>
internal static class FramePixels
{
    public static string Describe(DrawList frame, ITextMeasurer measurer, float width, float height)
    {
        var areas = new SortedDictionary<string, (int Count, double Pixels)>(StringComparer.Ordinal)
        {
            ["clear"] = (1, width * height),
        };
        foreach (ref readonly var c in frame.Commands)
        {
            var (key, w, h, x, y) = c.Kind switch
            {
                DrawKind.Rect => ($"rect {c.Color.R:F2},{c.Color.G:F2},{c.Color.B:F2},{c.Color.A:F2} r{c.Roundness:F2}", c.Size.X, c.Size.Y, c.Position.X, c.Position.Y),
                DrawKind.Circle => ($"circle {MathF.Floor(c.Size.X):F0}px", c.Size.X + 1f, c.Size.X + 1f, c.Position.X, c.Position.Y),
                DrawKind.Ring => ("ring", c.Size.X, c.Size.X, c.Position.X, c.Position.Y),
                DrawKind.Texture => ($"picture {c.Texture}", c.Size.X, c.Size.Y, c.Position.X, c.Position.Y),
                DrawKind.Text when c.Text is not null => Text(in c, measurer),
                _ => (c.Kind.ToString(), 0f, 0f, 0f, 0f),
            };

            var visible = Visible(x - (w / 2f), y - (h / 2f), x + (w / 2f), y + (h / 2f), width, height);
            if (c.Kind == DrawKind.Texture && c.Rotation == 0f)
            {
                // The part an opaque picture drawn later covers is left out (nothing when none is given).
                visible -= Visible(
                    Math.Max(c.End.X, x - (w / 2f)), Math.Max(c.End.Y, y - (h / 2f)),
                    Math.Min(c.Extra.X, x + (w / 2f)), Math.Min(c.Extra.Y, y + (h / 2f)), width, height);
            }

            var (count, pixels) = areas.GetValueOrDefault(key);
            areas[key] = (count + 1, pixels + visible);
        }

        var total = areas.Values.Sum(a => a.Pixels);
        var lines = areas.OrderByDescending(a => a.Value.Pixels)
            .Select(a => string.Create(CultureInfo.InvariantCulture, $"    {a.Value.Pixels,9:N0} px  {a.Value.Count,5} x {a.Key}"));
        return string.Create(CultureInfo.InvariantCulture, $"  pixels covered: {total:N0} ({total / (width * height):F2} windows)\n{string.Join('\n', lines)}");
    }

    private static float Visible(float left, float top, float right, float bottom, float width, float height) =>
        Math.Max(0f, Math.Min(right, width) - Math.Max(left, 0f)) * Math.Max(0f, Math.Min(bottom, height) - Math.Max(top, 0f));

    private static (string, float, float, float, float) Text(in DrawCommand c, ITextMeasurer measurer)
    {
        var size = measurer.Measure(c.Text!, c.FontSize, c.Bold);
        return ($"text {c.FontSize:F0}px", size.X, size.Y, c.Position.X + (size.X / 2f), c.Position.Y + (size.Y / 2f));
    }
}
