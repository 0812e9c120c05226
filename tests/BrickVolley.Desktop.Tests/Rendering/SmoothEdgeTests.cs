using System.Numerics;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Desktop.Tests.Rendering;

/// <summary>
/// The game's window has no multisampling, so the shapes drawn as geometry smooth their own edges: each covers
/// its true area (the fringe gives out as much as it takes in), its edge pixels are blends rather than a
/// staircase, and nothing lands more than a pixel and a half outside it.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class SmoothEdgeTests(WindowFixture fixture)
{
    private static readonly Vector2 Centre = new(270.3f, 480.6f);

    public static TheoryData<string> Shapes => ["ring", "rounded rect", "turned rect", "turned rounded rect", "line", "triangle", "large circle"];

    [SkippableTheory]
    [MemberData(nameof(Shapes))]
    public void A_shape_covers_its_area_with_blended_edges_and_nothing_beyond(string shape)
    {
        var platform = fixture.Platform;
        Assert.True(platform.Renderer.SmoothsEdges, "the window was opened multisampled, so this checks nothing of the renderer's own edges");
        var frame = new DrawList { Background = Color.Black };
        var (area, perimeter, extent) = Draw(frame, shape);
        platform.Present(frame);
        var pixels = platform.CaptureFrame();

        double ink = 0;
        var blended = 0;
        var stray = 0;
        for (var y = 0; y < pixels.Height; y++)
        {
            for (var x = 0; x < pixels.Width; x++)
            {
                var r = pixels.GetPixel(x, y).R;
                ink += r / 255.0;
                blended += r is > 30 and < 225 ? 1 : 0;
                stray += r > 0 && !extent(new Vector2(x + 0.5f, y + 0.5f)) ? 1 : 0;
            }
        }

        Assert.InRange(ink, (area * 0.97) - 2, (area * 1.03) + 2);
        Assert.True(blended >= perimeter * 0.5, $"only {blended} blended pixels along a {perimeter:F0} px edge: the edge is a staircase");
        Assert.True(stray == 0, $"{stray} pixels have ink more than a pixel and a half outside the {shape}");
    }

    /// <summary>Draws the shape in white; its area and edge length, and the region (the shape grown by 1.5 px) ink may reach.</summary>
    private static (double Area, double Perimeter, Func<Vector2, bool> Extent) Draw(DrawList frame, string shape)
    {
        const float Grow = 1.5f;
        switch (shape)
        {
            case "ring":
                frame.Ring(Centre, 120f, 6f, Color.White);
                return (Math.PI * ((60.0 * 60.0) - (54.0 * 54.0)), 2 * Math.PI * (60 + 54), p => Vector2.Distance(p, Centre) is var d && d <= 60 + Grow && d >= 54 - Grow);
            case "rounded rect" or "turned rounded rect":
                {
                    // Corners of a quarter of the shorter side: radius 25.
                    var turn = shape == "rounded rect" ? 0f : 30f;
                    frame.Rect(Centre, new Vector2(200f, 100f), Color.White, rotation: turn, roundness: 0.5f);
                    return ((200.0 * 100.0) - ((4 - Math.PI) * 25 * 25), (2 * (150 + 50)) + (2 * Math.PI * 25), p => RoundedBox(Unturn(p, turn), 100f, 50f, 25f) <= Grow);
                }

            case "turned rect":
                frame.Rect(Centre, new Vector2(120f, 40f), Color.White, rotation: 30f);
                return (120.0 * 40.0, 320, p => RoundedBox(Unturn(p, 30f), 60f, 20f, 0f) <= Grow);
            case "line":
                {
                    var start = new Vector2(100.2f, 700.7f);
                    var end = new Vector2(400.6f, 800.1f);
                    frame.Line(start, end, 5f, Color.White, Color.White);
                    var length = Vector2.Distance(start, end);
                    return (length * 5.0, 2 * length, p => SegmentDistance(p, start, end) <= 2.5f + Grow);
                }

            case "triangle":
                {
                    var (a, b, c) = (new Vector2(20.4f, 20.2f), new Vector2(300.7f, 40.5f), new Vector2(20.1f, 60.9f));
                    frame.Triangle(a, b, c, Color.White);
                    var area = MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X))) / 2.0;
                    var perimeter = Vector2.Distance(a, b) + Vector2.Distance(b, c) + Vector2.Distance(c, a);

                    // Its sharp corners' fringe reaches further out along the mitre; the box around it is the bound.
                    return (area, perimeter, p => p.X >= 20.1f - 4 && p.X <= 300.7f + 4 && p.Y >= 20.2f - 4 && p.Y <= 60.9f + 4);
                }

            default:
                frame.Circle(Centre, 301f, Color.White);
                return (Math.PI * 150.5 * 150.5, 2 * Math.PI * 150.5, p => Vector2.Distance(p, Centre) <= 150.5f + Grow);
        }
    }

    private static Vector2 Unturn(Vector2 p, float degrees)
    {
        var (sin, cos) = MathF.SinCos(-degrees * MathF.PI / 180f);
        var d = p - Centre;
        return new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
    }

    /// <summary>Signed distance from a box of half sizes <paramref name="halfX"/> by <paramref name="halfY"/> with corners of <paramref name="radius"/>, about the origin.</summary>
    private static float RoundedBox(Vector2 p, float halfX, float halfY, float radius)
    {
        var q = new Vector2(MathF.Abs(p.X) - halfX + radius, MathF.Abs(p.Y) - halfY + radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
