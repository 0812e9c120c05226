/*
 * Each test builds a DrawList by hand, presents it through the shared window's platform, reads the
 * window back with CaptureFrame and probes chosen pixels or the bounds of the ink. Shape positions
 * are centres and sizes are full widths or diameters, so a probe's distance from a centre tells
 * whether it must be covered. Text is placed by its top-left corner, and what the measurer reports
 * is checked against where the drawn glyphs end. Several tests also leave a PNG in the artifact
 * folder for a person to look at.
 */
using System.Numerics;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Raylib.Hosting;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Desktop.Tests.Rendering;

/// <summary>Draws real frames in a real window and checks the pixels that come back.</summary>
[Collection(RaylibCollection.Name)]
public sealed class FrameDrawingTests(WindowFixture fixture)
{
    /// <summary>
    /// Colours are held as byte triples because captured pixels are compared in bytes; drawing
    /// needs the same values divided by 255.
    /// </summary>
    private static readonly (int R, int G, int B) Navy = (20, 30, 60);
    private static readonly Color NavyColor = new(20 / 255f, 30 / 255f, 60 / 255f);
    private static readonly (int R, int G, int B) Red = (230, 40, 40);
    private static readonly (int R, int G, int B) Green = (40, 200, 80);
    private static readonly (int R, int G, int B) Yellow = (250, 210, 40);

    private static Color Of((int R, int G, int B) c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    [SkippableFact]
    public void Window_opens_portrait_at_540_by_960_with_a_gl_renderer()
    {
        var window = fixture.Platform.Window;

        // The pixel coordinates in the other tests rely on this size, with one drawing unit to one
        // captured pixel.
        Assert.Equal(540, window.Width);
        Assert.Equal(960, window.Height);
        // A blank name and the word "unknown" both count as having no renderer.
        Assert.False(string.IsNullOrWhiteSpace(window.GlRenderer));
        Assert.NotEqual("unknown", window.GlRenderer);
        Assert.False(window.ShouldClose);
    }

    [SkippableFact]
    public void Each_primitive_lands_on_the_right_pixels()
    {
        var platform = fixture.Platform;
        var frame = new DrawList { Background = NavyColor };
        frame.Rect(new Vector2(100, 100), new Vector2(120, 80), Of(Red));
        frame.Circle(new Vector2(350, 110), 120, Of(Green));
        frame.Line(new Vector2(40, 260), new Vector2(500, 260), 16, Of(Red), new Color(0.1f, 0.2f, 1f));
        frame.Ring(new Vector2(120, 420), 160, 20, Of(Yellow));
        frame.Rect(new Vector2(380, 420), new Vector2(100, 100), Of(Green), rotation: 45f);
        frame.Rect(new Vector2(120, 620), new Vector2(160, 100), Of(Yellow), roundness: 1f);
        // Both windings are drawn because a renderer that culls back faces would lose one of the
        // two triangles.
        frame.Triangle(new Vector2(330, 560), new Vector2(450, 560), new Vector2(390, 680), Of(Red)); // clockwise on screen
        frame.Triangle(new Vector2(470, 680), new Vector2(510, 680), new Vector2(530, 560), Of(Green)); // and the other way
        frame.Text("Brick 123 ×…", new Vector2(40, 760), 48, Color.White);
        platform.Present(frame);

        var pixels = platform.CaptureFrame();
        Assert.Equal((540, 960), (pixels.Width, pixels.Height));
        PixelAssert.Near(pixels, 5, 5, Navy, what: "background");
        PixelAssert.Near(pixels, 100, 100, Red, what: "rect centre");
        PixelAssert.Near(pixels, 45, 65, Red, what: "rect inside its top-left corner");
        PixelAssert.Near(pixels, 35, 55, Navy, what: "outside the rect");
        PixelAssert.Near(pixels, 350, 110, Green, what: "circle centre");
        PixelAssert.Near(pixels, 350, 55, Green, what: "circle inside its top edge");
        // The diameter is 120, so the radius is 60. The point 45 across and 45 down lies about
        // 63.6 from the centre, inside the bounding box but outside the circle.
        PixelAssert.Near(pixels, 350 + 45, 110 + 45, Navy, what: "circle's bounding-box corner");

        // The line's colour blends along its length.
        PixelAssert.Near(pixels, 45, 260, Red, tolerance: 20, what: "line start");
        PixelAssert.Near(pixels, 495, 260, (26, 51, 255), tolerance: 20, what: "line end");
        // Halfway along, red should be near (230 + 26) / 2 = 128 and blue near (40 + 255) / 2 =
        // 148. The wide ranges accept small blending differences but reject a line of one flat
        // colour.
        var (mr, _, mb, _) = pixels.GetPixel(270, 260);
        Assert.InRange(mr, 90, 160);
        Assert.InRange(mb, 110, 180);
        // The line is 16 thick, so it reaches 8 px either side of y = 260; this probe is 15 px
        // below.
        PixelAssert.Near(pixels, 270, 275, Navy, what: "beside the line");

        PixelAssert.Near(pixels, 120, 420, Navy, what: "ring centre stays empty");
        // The outer radius is 80 and the band 20 thick, so 70 px from the centre is the middle of
        // the band.
        PixelAssert.Near(pixels, 120 + 70, 420, Yellow, what: "ring band");
        PixelAssert.Near(pixels, 120, 420 - 70, Yellow, what: "ring band top");

        // Rotated 45°: the square's corners now point up, down, left and right.
        PixelAssert.Near(pixels, 380, 420 - 65, Green, what: "rotated square's top corner");
        // Half the diagonal of a 100 px square is about 70.7, so the probe 65 px above the centre
        // is covered. Along the diagonal the turned square reaches only 50 px, and this point is
        // about 63.6 px out.
        PixelAssert.Near(pixels, 380 - 45, 420 - 45, Navy, what: "where the unrotated corner would be");

        PixelAssert.Near(pixels, 120, 620, Yellow, what: "rounded rect centre");
        // Roundness 1 gives corners a radius of half the shorter side, 50, centred here on (90,
        // 620). The point (43, 573) is about 66 px from there and stays background, while (43,
        // 620) is 47 px away and is filled.
        PixelAssert.Near(pixels, 43, 573, Navy, what: "rounded-off corner");
        PixelAssert.Near(pixels, 43, 620, Yellow, what: "rounded rect's straight side");

        PixelAssert.Near(pixels, 390, 590, Red, what: "clockwise triangle");
        PixelAssert.Near(pixels, 505, 660, Green, what: "counter-clockwise triangle");

        // The searched band, y 740 to 840, lies below all the shapes, so whatever differs from the
        // background in it is text.
        var ink = PixelAssert.InkBounds(pixels, Navy, 0, 740, 540, 840);
        Assert.NotNull(ink);
        var measured = platform.TextMeasurer.Measure("Brick 123 ×…", 48);
        var (left, top, right, bottom) = ink.Value;
        Assert.InRange(left, 40, 46);
        Assert.InRange(top, 760, 775);
        Assert.InRange(bottom, 790, 808);
        // Ink may stop short of the measured width because the last glyph's advance can include
        // blank space, but it may pass that width by no more than a pixel.
        Assert.InRange(right, 40 + measured.X - 16, 40 + measured.X + 1);

        Assert.True(platform.Screenshot(Path.Combine(ArtifactFolder(), "primitives.png")));
    }

    [SkippableTheory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    public void Positive_rotation_turns_rects_clockwise_on_screen(float roundness)
    {
        var platform = fixture.Platform;
        var frame = new DrawList { Background = Color.Black };
        frame.Rect(new Vector2(270, 480), new Vector2(240, 24), Color.White, rotation: 30f, roundness: roundness);
        platform.Present(frame);
        var pixels = platform.CaptureFrame();

        // 80 px along the long axis, turned 30° clockwise: to the right and down on a y-down screen.
        var (dx, dy) = ((int)MathF.Round(80 * MathF.Cos(MathF.PI / 6)), (int)MathF.Round(80 * MathF.Sin(MathF.PI / 6)));
        // The offsets come to 69 across and 40 down, so the probes are (339, 520) and (201, 440).
        // The mirrored point (339, 440) is about 69 px from the bar's long axis, far beyond its
        // half thickness of 12.
        PixelAssert.Near(pixels, 270 + dx, 480 + dy, (255, 255, 255), what: "right end, turned down");
        PixelAssert.Near(pixels, 270 - dx, 480 - dy, (255, 255, 255), what: "left end, turned up");
        PixelAssert.Near(pixels, 270 + dx, 480 - dy, (0, 0, 0), what: "where an anticlockwise turn would put it");
    }

    [SkippableFact]
    public void Shape_edges_are_anti_aliased()
    {
        var platform = fixture.Platform;
        var frame = new DrawList { Background = Color.Black };
        frame.Circle(new Vector2(270, 480), 301, Color.White);
        frame.Triangle(new Vector2(20, 20), new Vector2(300, 40), new Vector2(20, 60), Color.White);
        platform.Present(frame);
        var pixels = platform.CaptureFrame();

        // Along a curved edge at least some pixels are partly covered: neither black nor white.
        var partial = 0;
        for (var angle = 0; angle < 90; angle++)
        {
            var a = angle * MathF.PI / 180f;
            // The radius is 150.5, half of 301, and each sample is rounded to the nearest pixel on
            // the edge. Hard edges would give only black or white here, so values between 30 and
            // 225 count as partly covered.
            var x = (int)MathF.Round(270 + (150.5f * MathF.Cos(a)));
            var y = (int)MathF.Round(480 + (150.5f * MathF.Sin(a)));
            var (r, _, _, _) = pixels.GetPixel(x, y);
            if (r is > 30 and < 225)
            {
                partial++;
            }
        }

        // Rounding puts many samples just inside or just outside the edge, so only 10 of the 90
        // have to be partial.
        Assert.True(partial >= 10, $"only {partial} of 90 edge samples were partly covered; the edge is aliased");
    }

    [SkippableFact]
    public void Text_measures_as_it_draws()
    {
        var measurer = fixture.Platform.TextMeasurer;

        // Empty text has no height either, although a single line otherwise measures as tall as
        // its font size.
        Assert.Equal(Vector2.Zero, measurer.Measure(string.Empty, 30));
        foreach (var size in new[] { 12f, 19f, 20f, 33f, 64f, 100f, 240f })
        {
            var one = measurer.Measure("W", size);
            var two = measurer.Measure("WW", size);
            Assert.Equal(size, one.Y);
            Assert.InRange(one.X, size * 0.5f, size * 1.2f);
            // Twice the width for two letters means that no extra spacing is added between them.
            Assert.Equal(one.X * 2, two.X, 3);
        }

        var lines = measurer.Measure("long line\nshort", 40);
        // Two lines at size 40 are 80 tall with no added leading, and the width is that of the
        // widest line.
        Assert.Equal(80, lines.Y);
        Assert.Equal(measurer.Measure("long line", 40).X, lines.X, 3);
        Assert.True(measurer.Measure("ii", 40).X < measurer.Measure("MM", 40).X);
    }

    [SkippableFact]
    public void Small_and_large_text_both_draw()
    {
        var platform = fixture.Platform;
        var frame = new DrawList { Background = Color.Black };
        frame.Text("small 14px text reads", new Vector2(20, 20), 14, Color.White);
        frame.Text("Score 1234", new Vector2(20, 60), 30, Color.White);
        frame.Text("42", new Vector2(20, 120), 200, Color.White);
        frame.Text("Ærø ñ ü ß € ★ ← →", new Vector2(20, 360), 36, Color.White);
        platform.Present(frame);
        var pixels = platform.CaptureFrame();

        // The rows span y 20 to 34, 60 to 90, 120 to 320 and 360 to 396, so no row's ink can be
        // counted in another's. At size 200 the ink must be at least 110 px tall, which catches
        // text drawn at the wrong scale.
        foreach (var (top, size) in new[] { (20, 14), (60, 30), (120, 200), (360, 36) })
        {
            var ink = PixelAssert.InkBounds(pixels, (0, 0, 0), 0, top, 540, top + size);
            Assert.NotNull(ink);
            var (_, inkTop, _, inkBottom) = ink.Value;
            Assert.InRange(inkBottom - inkTop, size * 0.55, size * 1.05);
        }

        Assert.True(platform.Screenshot(Path.Combine(ArtifactFolder(), "text.png")));
    }

    [SkippableTheory]
    [InlineData(18f)]
    [InlineData(40f)]
    [InlineData(96f)]
    public void Bold_text_draws_more_ink_and_measures_as_it_draws(float size)
    {
        const string sample = "Hit 24";
        var platform = fixture.Platform;
        // Checked first so that a missing bold face is reported as such and not as a puzzling
        // width or ink failure below.
        Assert.True(platform.Renderer.HasBoldFont, "the bundled bold face did not load");
        var measurer = platform.TextMeasurer;
        var regularSize = measurer.Measure(sample, size, bold: false);
        var boldSize = measurer.Measure(sample, size, bold: true);
        Assert.Equal(size, boldSize.Y);
        Assert.InRange(boldSize.X, regularSize.X * 1.03f, regularSize.X * 1.3f);

        var frame = new DrawList { Background = Color.Black };
        const int regularTop = 100;
        // The runs start 400 px apart, so even at 96 px their ink bands stay separate.
        const int boldTop = 500;
        frame.Text(sample, new Vector2(20, regularTop), size, Color.White);
        frame.Text(sample, new Vector2(20, boldTop), size, Color.White, bold: true);
        platform.Present(frame);
        var pixels = platform.CaptureFrame();

        var regularInk = Ink(pixels, regularTop, size);
        var boldInk = Ink(pixels, boldTop, size);
        Assert.True(boldInk > regularInk * 1.2, $"bold ink {boldInk} is not clearly more than regular {regularInk} at {size} px");

        // The bold run ends where the bold metrics say, so centred and right-aligned bold labels sit right.
        var ink = PixelAssert.InkBounds(pixels, (0, 0, 0), 0, boldTop, 540, boldTop + (int)size);
        Assert.NotNull(ink);
        // The slack for blank space after the last glyph grows with the size: at 40 px the ink may
        // end up to 12 px before the measured end.
        Assert.InRange(ink.Value.Right, 20 + boldSize.X - (size * 0.3f), 20 + boldSize.X + 1);
        // The size is part of the name so that the cases do not overwrite one another's picture.
        Assert.True(platform.Screenshot(Path.Combine(ArtifactFolder(), $"bold-{size}.png")));
    }

    /// <summary>Summed brightness (0..255 per pixel) of the band one line tall below <paramref name="top"/>.</summary>
    private static long Ink(FrameCapture pixels, int top, float size)
    {
        long sum = 0;
        for (var y = top; y < top + (int)MathF.Ceiling(size); y++)
        {
            for (var x = 0; x < pixels.Width; x++)
            {
                // One channel is enough because the text is white on black; partly covered edge
                // pixels add their share.
                sum += pixels.GetPixel(x, y).R;
            }
        }

        return sum;
    }

    /// <summary>
    /// TextureDrawingTests saves its picture here too. Creating a folder that already exists does
    /// nothing, so each caller can ask without checking.
    /// </summary>
    internal static string ArtifactFolder()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
