/*
 * Draws small frames through RaylibRenderer in a real window, reads the pixels back and checks
 * them together with the renderer's batch counts. Most tests first write generated PNGs under
 * assetsRoot with WriteSolid or WriteDetail, and fonts with CopyFonts, and only then build a
 * renderer over that folder, since its page is packed from what is there. They fill a DrawList,
 * have the fixture's platform capture it and examine the FrameCapture. LastFrame describes the
 * latest frame drawn, so it has to be read before the next capture. The window is shared through
 * the fixture, while assetsRoot belongs to one test and is deleted by Dispose.
 */
using System.Numerics;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Content;
using BrickVolley.Engine.Raylib.Hosting;
using BrickVolley.Engine.Raylib.Rendering;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Desktop.Tests.Rendering;

/// <summary>Circles and pictures drawn from the shared atlas, in a real window: their size, edges, neighbours and batching.</summary>
[Collection(RaylibCollection.Name)]
public sealed class AtlasDrawingTests(WindowFixture fixture) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the GUID gives a test its own
    /// folder and pictures written by one cannot end up on another's page.
    /// </summary>
    private readonly string assetsRoot = Path.Combine(Path.GetTempPath(), "brickvolley-atlas-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only once a helper has written into it. The circle test writes
        // nothing, and Directory.Delete throws on a missing folder.
        if (Directory.Exists(assetsRoot))
        {
            Directory.Delete(assetsRoot, recursive: true);
        }
    }

    /// <summary>
    /// White on black makes a pixel's red value its coverage, so the sum gives the circle's area
    /// and the sum weighted by position gives its centre. The centre lies off the pixel grid and
    /// some diameters are fractional, so rounding of place or size would show.
    /// </summary>
    [SkippableTheory]
    [InlineData(3f)]
    [InlineData(9.5f)]
    [InlineData(16f)]
    [InlineData(33f)]
    [InlineData(40.7f)]
    [InlineData(67.9f)]
    [InlineData(127f)]
    [InlineData(200f)]
    public void A_circle_covers_its_area_at_its_place_with_soft_edges(float diameter)
    {
        var platform = fixture.Platform;
        var centre = new Vector2(270.3f, 480.6f);
        var frame = new DrawList { Background = Color.Black };
        frame.Circle(centre, diameter, Color.White);
        platform.Present(frame);
        var pixels = platform.CaptureFrame();

        // The scan reaches at least three pixels beyond the rim: a diameter of 9.5 gives 5 + 3 =
        // 8, one of 200 gives 103.
        var half = (int)MathF.Ceiling(diameter / 2) + 3;
        double ink = 0, sumX = 0, sumY = 0;
        var partial = 0;
        for (var y = (int)centre.Y - half; y <= (int)centre.Y + half; y++)
        {
            for (var x = (int)centre.X - half; x <= (int)centre.X + half; x++)
            {
                var r = pixels.GetPixel(x, y).R;
                ink += r / 255.0;
                // Pixel x spans x to x + 1, so its middle is what counts. Without the half the
                // centroid would come out 0.5 low, more than the 0.35 allowed below.
                sumX += (x + 0.5) * r / 255.0;
                sumY += (y + 0.5) * r / 255.0;
                partial += r is > 30 and < 225 ? 1 : 0;
            }
        }

        var area = Math.PI * diameter * diameter / 4;
        // The five per cent carries the large circles and the fixed 1.5 the small ones: diameter 3
        // has an area of 7.07 and may measure about 5.2 to 8.9, while diameter 200 may be off by
        // about 1,572.
        Assert.InRange(ink, (area * 0.95) - 1.5, (area * 1.05) + 1.5);
        Assert.InRange(sumX / ink, centre.X - 0.35, centre.X + 0.35);
        Assert.InRange(sumY / ink, centre.Y - 0.35, centre.Y + 0.35);
        // At 3 pixels across, the soft edge takes up much of the disc, so its middle may fall
        // further short of white.
        PixelAssert.Near(pixels, (int)centre.X, (int)centre.Y, (255, 255, 255), tolerance: diameter < 5 ? 120 : 12, what: "circle centre");
        PixelAssert.Near(pixels, (int)centre.X - half, (int)centre.Y, (0, 0, 0), what: "left of the circle");
        if (diameter >= 16)
        {
            // The rim is about 3.14 times the diameter long, so a soft one leaves at least that
            // many in-between pixels, while a hard one would leave only 0 and 255.
            Assert.True(partial >= diameter, $"only {partial} partly covered pixels round a {diameter} px circle; its edge is aliased");
        }
    }

    /// <summary>
    /// Shrinking 64 texels to 16 or 11 pixels averages groups of texels, which at the rim could
    /// reach past the picture. With three pure colours such a mix shows up as a wrong channel.
    /// </summary>
    [SkippableTheory]
    [InlineData(16)]
    [InlineData(11)]
    public void A_picture_drawn_small_takes_nothing_from_its_neighbours_in_the_atlas(int side)
    {
        var platform = fixture.Platform;
        WriteSolid("red", 64, (255, 0, 0));
        WriteSolid("green", 64, (0, 255, 0));
        WriteSolid("blue", 64, (0, 0, 255));
        using var renderer = new RaylibRenderer(new AssetLocator(assetsRoot));
        // A picture left off the page would be drawn from its own texture, and the test would then
        // pass without having tried the page.
        Assert.Equal(3, renderer.AtlasPictureCount);

        var frame = new DrawList { Background = Color.White };
        frame.Texture("Images/green", new Vector2(100, 100), new Vector2(side, side), Color.White);
        frame.Texture("Images/red", new Vector2(200, 100), new Vector2(side, side), Color.White);
        frame.Texture("Images/blue", new Vector2(300, 100), new Vector2(side, side), Color.White);
        var pixels = platform.CaptureFrame(renderer, frame);

        foreach (var (x, colour) in new[] { (100, (0, 255, 0)), (200, (255, 0, 0)), (300, (0, 0, 255)) })
        {
            // Positions are centres, so the offsets run both ways. A side of 11 gives 5 - 1 = 4:
            // the square spans 94.5 to 105.5 about x = 100, pixels 96 to 104 are checked, and the
            // half-covered end pixels, mixed with the white background, are left out.
            var inner = (side / 2) - 1;
            for (var dy = -inner; dy <= inner; dy++)
            {
                for (var dx = -inner; dx <= inner; dx++)
                {
                    PixelAssert.Near(pixels, x + dx, 100 + dy, colour, tolerance: 6, what: $"{colour} square drawn at {side} px");
                }
            }
        }
    }

    /// <summary>
    /// Adds up the expected quads while filling the frame and compares the sum with the renderer's
    /// own figures. With smoothed edges and 2,000 circles it is 276 + 9 + 2,000 + 120 = 2,405
    /// quads, so 9,620 vertices. CopyFonts is not called here, and the two runs expected are the
    /// page and a separate glyph texture.
    /// </summary>
    [SkippableTheory]
    [InlineData(2_000)]
    [InlineData(9_000)]
    public void A_busy_frame_goes_out_in_one_batch_switching_texture_only_for_text(int circles)
    {
        var platform = fixture.Platform;
        WriteSolid("brick", 128, (240, 150, 60));
        WriteSolid("shadow", 128, (0, 0, 0));
        using var renderer = new RaylibRenderer(new AssetLocator(assetsRoot));

        var frame = new DrawList { Background = Color.Black };
        var quads = 0;

        // Without multisampling a turned rect and a line are a quad inside and four of fringe, a triangle one and three.
        var (turnedRect, line, triangle) = renderer.SmoothsEdges ? (5, 5, 4) : (1, 1, 1);
        for (var i = 0; i < 40; i++)
        {
            var at = new Vector2(40 + (i % 6 * 80), 100 + (i / 6 * 80));
            frame.Texture("Images/shadow", at + new Vector2(0, 4), new Vector2(80, 80), new Color(1f, 1f, 1f, 0.3f));
            frame.Texture("Images/brick", at, new Vector2(72, 72), Color.White);
            frame.Rect(at, new Vector2(10, 4), Color.White, rotation: i);
            // Shadow and brick are one quad each. The first rect has rotation 0 and so needs no
            // fringe, which makes 80 + 1 + 39 * 5 = 276 over the loop with smoothed edges, or 120
            // without.
            quads += 2 + (i == 0 ? 1 : turnedRect);
        }

        frame.Line(new Vector2(20, 700), new Vector2(500, 400), 3, Color.White, Color.Black);
        frame.Triangle(new Vector2(20, 900), new Vector2(60, 900), new Vector2(40, 860), Color.White);
        quads += line + triangle;
        // The fixed seed puts the circles at the same places on every run.
        var random = new Random(5);
        for (var i = 0; i < circles; i++)
        {
            frame.Circle(new Vector2(random.Next(20, 520), random.Next(100, 900)), 12 + (i % 9), Color.White);
            quads++;
        }

        for (var i = 0; i < 40; i++)
        {
            frame.Text("123", new Vector2(20 + (i % 6 * 80), 90 + (i / 6 * 80)), 24, Color.White, bold: true);
            // One quad for each of the three digits.
            quads += 3;
        }

        // The picture itself is not examined; the capture is made because drawing is what fills
        // LastFrame.
        platform.CaptureFrame(renderer, frame);

        // One run of the atlas, one of the glyphs; every quad still waiting, so nothing was sent part way.
        Assert.Equal(new BatchStats(2, quads * 4), renderer.LastFrame);
    }

    /// <summary>
    /// Draws one list from the page and again from separate textures, at sizes that sample
    /// differently: 128 is texel for pixel, 72 and 40 shrink, 180 enlarges, and the turned ones
    /// read the texels at a slant.
    /// </summary>
    [SkippableFact]
    public void Pictures_from_the_atlas_look_as_they_do_from_textures_of_their_own()
    {
        var platform = fixture.Platform;

        WriteDetail();
        // A white picture shares the page, so texels leaking in from it could brighten the rim of
        // the detailed one.
        WriteSolid("neighbour", 128, (255, 255, 255));

        var frame = new DrawList { Background = new Color(0.1f, 0.1f, 0.2f) };
        frame.Texture("Images/detail", new Vector2(90, 90), new Vector2(128, 128), Color.White);
        frame.Texture("Images/detail", new Vector2(250, 90), new Vector2(72, 72), Color.White);
        frame.Texture("Images/detail", new Vector2(360, 90), new Vector2(40, 40), new Color(1f, 0.8f, 0.6f, 0.9f));
        frame.Texture("Images/detail", new Vector2(450, 90), new Vector2(70, 50), Color.White, rotation: 30f);
        frame.Texture("Images/detail", new Vector2(100, 300), new Vector2(180, 180), Color.White, rotation: -75f);
        FrameCapture atlasFrame, ownFrame;
        // The captures are declared outside the using blocks because they are compared after both
        // renderers are gone.
        using (var withAtlas = new RaylibRenderer(new AssetLocator(assetsRoot)))
        {
            atlasFrame = platform.CaptureFrame(withAtlas, frame);
        }

        using (var without = new RaylibRenderer(new AssetLocator(assetsRoot), packAtlas: false))
        {
            ownFrame = platform.CaptureFrame(without, frame);
        }

        // The 180 px picture turned by 75 degrees reaches about 110 pixels from its centre, down
        // to y = 410, so 420 rows take it in. The worst channel catches a single bad pixel, the
        // mean a faint shift across the frame.
        var (worst, mean) = PixelAssert.Difference(atlasFrame, ownFrame, 540, 420);
        Assert.True(worst <= 8 && mean < 0.2, $"atlas and own textures differ: worst channel {worst}, mean {mean:F3}");
    }

    /// <summary>
    /// The quads expected are the bands left of the picture plus one for the opaque rect on top: a
    /// cover inside the picture leaves 4 + 1, one past two edges 2 + 1, one over the whole 0 + 1,
    /// and one beside it the undivided picture, 1 + 1.
    /// </summary>
    [SkippableTheory]
    // Edges on fractions of a pixel, as a brick's shadow has at most window sizes.
    [InlineData(250.3f, 300.6f, 79.5f, 222.1f, 268.2f, 272.9f, 318.8f, 5)]
    // Past the top and right edges: those bands are empty.
    [InlineData(250f, 300f, 80f, 230f, 250f, 300f, 320f, 3)]
    // The whole picture: nothing of it is drawn.
    [InlineData(250f, 300f, 80f, 200f, 250f, 300f, 350f, 1)]
    // Beside the picture: it is drawn whole.
    [InlineData(250f, 300f, 80f, 100f, 100f, 120f, 120f, 2)]
    public void A_picture_leaves_out_its_covered_part_and_every_pixel_that_shows_stays_the_same(
        float x, float y, float side, float coverLeft, float coverTop, float coverRight, float coverBottom, int quads)
    {
        var platform = fixture.Platform;
        WriteDetail();
        using var renderer = new RaylibRenderer(new AssetLocator(assetsRoot));
        var coverTopLeft = new Vector2(coverLeft, coverTop);
        var coverBottomRight = new Vector2(coverRight, coverBottom);
        // The tint is see-through on purpose: bands that overlapped would blend twice and look
        // denser, which an opaque tint would hide.
        var tint = new Color(1f, 1f, 1f, 0.6f);

        // Both variants end with the same opaque rect over the cover, so a difference can come
        // only from the part of the picture that still shows.
        DrawList Frame(bool leaveOut)
        {
            var frame = new DrawList { Background = new Color(0.1f, 0.1f, 0.2f) };
            if (leaveOut)
            {
                frame.Texture("Images/detail", new Vector2(x, y), new Vector2(side, side), tint, coverTopLeft, coverBottomRight);
            }
            else
            {
                frame.Texture("Images/detail", new Vector2(x, y), new Vector2(side, side), tint);
            }

            // The opaque picture over the covered part.
            frame.Rect((coverTopLeft + coverBottomRight) * 0.5f, coverBottomRight - coverTopLeft, new Color(0.9f, 0.5f, 0.2f));
            return frame;
        }

        var whole = platform.CaptureFrame(renderer, Frame(leaveOut: false));
        // The banded frame has to be captured last, because the vertex count read next belongs to
        // the latest frame.
        var banded = platform.CaptureFrame(renderer, Frame(leaveOut: true));

        Assert.Equal(quads * 4, renderer.LastFrame.Vertices);
        var (worst, _) = PixelAssert.Difference(whole, banded, 540, 960);
        Assert.True(worst == 0, $"the picture drawn round its covered part differs by up to {worst} in a channel");
    }

    [SkippableFact]
    public void Pictures_that_overflow_the_page_are_drawn_from_their_own_textures_and_shapes_keep_the_page()
    {
        var platform = fixture.Platform;

        // 40 pictures of 512x512 need about 11 million texels; the page holds 8 million.
        for (var i = 0; i < 40; i++)
        {
            // Red rises by 6 from picture to picture, from 0 for big_00 to 234 for big_39, which
            // stays within a byte and tells the first from the last.
            WriteSolid($"big_{i:D2}", 512, (i * 6, 100, 200));
        }

        using var renderer = new RaylibRenderer(new AssetLocator(assetsRoot));
        // At least one picture must be on the page and at least one off it; otherwise the overflow
        // has not been exercised.
        Assert.InRange(renderer.AtlasPictureCount, 1, 39);

        var frame = new DrawList { Background = Color.Black };
        frame.Rect(new Vector2(60, 60), new Vector2(60, 60), Color.White);
        frame.Circle(new Vector2(160, 60), 40, Color.White);
        frame.Texture("Images/big_00", new Vector2(260, 60), new Vector2(60, 60), Color.White);
        frame.Texture("Images/big_39", new Vector2(360, 60), new Vector2(60, 60), Color.White);
        var pixels = platform.CaptureFrame(renderer, frame);

        PixelAssert.Near(pixels, 60, 60, (255, 255, 255), what: "rect");
        PixelAssert.Near(pixels, 160, 60, (255, 255, 255), what: "circle");
        PixelAssert.Near(pixels, 260, 60, (0, 100, 200), what: "first picture");
        PixelAssert.Near(pixels, 360, 60, (234, 100, 200), what: "last picture");
    }

    /// <summary>
    /// With atlasInBackground the page may not be ready when the constructor returns, so
    /// AtlasPictureCount can still be 0 and serves as the sign that the page has been taken up.
    /// </summary>
    [SkippableFact]
    public void A_page_packed_in_the_background_is_taken_up_between_frames_and_the_picture_looks_the_same()
    {
        var platform = fixture.Platform;
        WriteSolid("brick", 64, (240, 150, 60));
        WriteSolid("shadow", 64, (20, 90, 200));
        using var renderer = new RaylibRenderer(new AssetLocator(assetsRoot), packAtlas: true, atlasInBackground: true);
        var frame = new DrawList { Background = Color.Black };
        frame.Texture("Images/brick", new Vector2(100, 100), new Vector2(64, 64), Color.White);
        frame.Texture("Images/shadow", new Vector2(300, 100), new Vector2(64, 64), Color.White);
        for (var i = 0; i < 20; i++)
        {
            frame.Circle(new Vector2(40 + (i * 22), 400), 16, Color.White);
        }

        // Until the page is ready the frame draws from textures of their own; then from the page, in one run.
        var pixels = platform.CaptureFrame(renderer, frame);
        var deadline = WallClock.UtcNow + TimeSpan.FromSeconds(20);
        // Frames must be drawn inside the loop because the page is taken up between frames;
        // sleeping alone would not bring it in. The 20 second limit makes a page that never
        // arrives fail at the count below instead of hanging the run.
        while (renderer.AtlasPictureCount == 0 && WallClock.UtcNow < deadline)
        {
            Thread.Sleep(10);
            pixels = platform.CaptureFrame(renderer, frame);
        }

        Assert.Equal(2, renderer.AtlasPictureCount);
        // One more frame after the count has risen, so that the pixels and LastFrame come from a
        // frame that began with the page in place.
        pixels = platform.CaptureFrame(renderer, frame);
        PixelAssert.Near(pixels, 100, 100, (240, 150, 60), what: "brick from the page");
        PixelAssert.Near(pixels, 300, 100, (20, 90, 200), what: "shadow from the page");
        PixelAssert.Near(pixels, 40, 400, (255, 255, 255), what: "disc from the page");
        // Two pictures and twenty discs in a single call show that the discs come from the same
        // texture as the pictures.
        Assert.Equal(1, renderer.LastFrame.DrawCalls);
    }

    [SkippableFact]
    public void Text_moves_to_a_page_packed_in_the_background_with_the_same_metrics_and_the_same_look()
    {
        var platform = fixture.Platform;
        CopyFonts();
        WriteSolid("brick", 64, (240, 150, 60));
        using var renderer = new RaylibRenderer(new AssetLocator(assetsRoot), packAtlas: true, atlasInBackground: true);
        var frame = new DrawList { Background = Color.Black };
        frame.Texture("Images/brick", new Vector2(100, 100), new Vector2(64, 64), Color.White);
        frame.Text("30", new Vector2(85, 88), 28, Color.White, bold: true);
        frame.Text("x159", new Vector2(300, 300), 20, Color.White, bold: true);

        // Before the page is ready the text has glyph atlases of its own; the same glyphs move to the page after.
        var before = renderer.TextMeasurer.Measure("Score 1,234 x159", 28, bold: true);
        // Captured before the wait, as the reference that the later frame must match pixel for
        // pixel.
        var early = platform.CaptureFrame(renderer, frame);
        var deadline = WallClock.UtcNow + TimeSpan.FromSeconds(20);
        while (renderer.AtlasPictureCount == 0 && WallClock.UtcNow < deadline)
        {
            Thread.Sleep(10);
            platform.CaptureFrame(renderer, frame);
        }

        Assert.Equal(1, renderer.AtlasPictureCount);
        // Both sizes drawn in the frame must have moved, or the single draw call below could not
        // hold.
        Assert.True(renderer.IsTextOnPage(28, bold: true) && renderer.IsTextOnPage(20, bold: true));
        var late = platform.CaptureFrame(renderer, frame);
        Assert.Equal(1, renderer.LastFrame.DrawCalls);
        // Text is placed by its measured size, so a change here would make labels jump when the
        // page is taken up.
        Assert.Equal(before, renderer.TextMeasurer.Measure("Score 1,234 x159", 28, bold: true));
        // The area takes in both texts and most of the brick, which spans 68 to 132 on both axes.
        // The comparison allows no tolerance, since the glyphs are meant to be the same ones.
        for (var y = 80; y < 330; y++)
        {
            for (var x = 60; x < 380; x++)
            {
                Assert.Equal(early.GetPixel(x, y), late.GetPixel(x, y));
            }
        }
    }

    /// <summary>
    /// Builds, uses and disposes a second renderer in the shared window, then draws with the
    /// platform's own one, which must not have lost its texture or drawing state.
    /// </summary>
    [SkippableFact]
    public void The_window_renderer_draws_right_after_another_renderer_came_and_went()
    {
        var platform = fixture.Platform;
        WriteSolid("brick", 32, (240, 150, 60));
        using (var other = new RaylibRenderer(new AssetLocator(assetsRoot)))
        {
            var first = new DrawList { Background = Color.Black };
            first.Texture("Images/brick", new Vector2(100, 100), new Vector2(64, 64), Color.White);
            first.Rect(new Vector2(300, 100), new Vector2(64, 64), Color.White);
            platform.CaptureFrame(other, first);
        }

        var frame = new DrawList { Background = Color.Black };
        frame.Rect(new Vector2(100, 300), new Vector2(80, 80), new Color(0.2f, 0.8f, 0.4f));
        frame.Triangle(new Vector2(200, 340), new Vector2(280, 340), new Vector2(240, 260), Color.White);
        frame.Circle(new Vector2(400, 300), 60, new Color(0.9f, 0.2f, 0.2f));
        frame.Rect(new Vector2(270, 600), new Vector2(300, 100), Color.White, roundness: 0.5f);
        // Present goes through the platform's renderer, unlike the capture above, which was given
        // the other one.
        platform.Present(frame);
        var pixels = platform.CaptureFrame();

        // The colours are the fractions times 255: 0.2, 0.8 and 0.4 give 51, 204 and 102, and the
        // circle's 0.9 gives 229.5, expected as 230.
        PixelAssert.Near(pixels, 100, 300, (51, 204, 102), what: "rect");
        PixelAssert.Near(pixels, 240, 320, (255, 255, 255), what: "triangle");
        PixelAssert.Near(pixels, 400, 300, (230, 51, 51), what: "circle");
        PixelAssert.Near(pixels, 270, 600, (255, 255, 255), what: "rounded rect");
        Assert.Equal(1, platform.Renderer.LastFrame.DrawCalls);
    }

    [SkippableFact]
    public void A_frame_of_pictures_shapes_circles_and_text_at_the_page_sizes_is_one_draw_call()
    {
        var platform = fixture.Platform;
        CopyFonts();
        WriteSolid("brick", 128, (240, 150, 60));
        using var renderer = new RaylibRenderer(new AssetLocator(assetsRoot));

        // Text and pictures alternate, as brick numbers over bricks do; every size is one the page holds.
        var frame = new DrawList { Background = Color.Black };
        // Thirty rounds over seven sizes use each size at least four times.
        var sizes = new[] { (10f, true), (16f, true), (20f, true), (26f, true), (38f, true), (50f, true), (56f, true) };
        for (var i = 0; i < 30; i++)
        {
            var at = new Vector2(50 + (i % 5 * 100), 80 + (i / 5 * 120));
            var (size, bold) = sizes[i % sizes.Length];
            // Checked before drawing, so that a size missing from the page is reported by name and
            // not as a puzzling draw count.
            Assert.True(renderer.IsTextOnPage(size, bold), $"{size} px bold is not on the page");
            frame.Texture("Images/brick", at, new Vector2(80, 80), Color.White);
            frame.Text("30", at - new Vector2(20, 15), size, Color.White, bold);
            frame.Circle(at + new Vector2(30, 40), 14, Color.White);
        }

        frame.Rect(new Vector2(270, 940), new Vector2(500, 10), Color.White);
        frame.Line(new Vector2(20, 900), new Vector2(500, 880), 3, Color.White, Color.Black);
        platform.CaptureFrame(renderer, frame);
        Assert.Equal(1, renderer.LastFrame.DrawCalls);

        // A size or face the page does not hold keeps its own glyph atlas: one more run each, still drawn.
        Assert.False(renderer.IsTextOnPage(100f, bold: true));
        // Size 20 is on the page in bold, as the loop above checked, but not in the regular face:
        // size and face decide together.
        Assert.False(renderer.IsTextOnPage(20f));
        // Appended to the same list after everything else, so the page's run stays unbroken and
        // the new glyph atlas adds just one.
        frame.Text("30", new Vector2(100, 800), 100f, Color.White, bold: true);
        var pixels = platform.CaptureFrame(renderer, frame);
        Assert.Equal(2, renderer.LastFrame.DrawCalls);
        Assert.NotNull(PixelAssert.InkBounds(pixels, (0, 0, 0), 100, 800, 260, 900));
    }

    /// <summary>
    /// Draws the same two lines of text with a packed and an unpacked renderer, one line starting
    /// on fractions of a pixel and one on whole pixels.
    /// </summary>
    [SkippableTheory]
    [InlineData(28f, 0)]
    [InlineData(14f, 0)]
    [InlineData(56f, 0)]
    [InlineData(24f, 24)]
    [InlineData(17f, 24)]
    [InlineData(45f, 24)]
    public void Text_from_the_page_looks_as_it_does_from_its_own_glyph_atlas(float size, int worstAllowed)
    {
        // At an atlas's own size glyphs land texel for texel, so the page must match exactly; drawn smaller,
        // the page's box-filtered mipmap levels stand in for the glyph atlas's own and may differ a little.
        var platform = fixture.Platform;
        CopyFonts();
        const bool bold = true;
        var frame = new DrawList { Background = new Color(0.1f, 0.1f, 0.2f) };
        frame.Text("Score 1,234 x159", new Vector2(20.3f, 40.6f), size, Color.White, bold);
        frame.Text("30 25 16 TURN", new Vector2(20, 140), size, new Color(1f, 0.8f, 0.4f), bold);
        FrameCapture pageFrame, ownFrame;
        using (var onPage = new RaylibRenderer(new AssetLocator(assetsRoot)))
        {
            Assert.True(onPage.IsTextOnPage(size, bold));
            pageFrame = platform.CaptureFrame(onPage, frame);
        }

        using (var own = new RaylibRenderer(new AssetLocator(assetsRoot), packAtlas: false))
        {
            // Makes sure the second renderer really uses a separate glyph atlas; otherwise the
            // page would be compared with itself.
            Assert.False(own.IsTextOnPage(size, bold));
            ownFrame = platform.CaptureFrame(own, frame);
        }

        var (worst, mean) = PixelAssert.Difference(pageFrame, ownFrame, 540, 260);
        Assert.True(worst <= worstAllowed && mean < 0.3, $"page and own glyph atlas differ: worst channel {worst}, mean {mean:F3}");
        // Two frames without text would also match, so some ink is required. The colour given is
        // the background: 0.1 and 0.2 times 255, expected as 26 and 51.
        Assert.NotNull(PixelAssert.InkBounds(pageFrame, (26, 26, 51), 10, 30, 530, 200));
    }

    /// <summary>
    /// Copies the two faces from the default assets into the test's folder. It has to run before
    /// the renderer is built, because the page takes its glyphs from fonts found there.
    /// </summary>
    private void CopyFonts()
    {
        Directory.CreateDirectory(Path.Combine(assetsRoot, "fonts"));
        foreach (var font in new[] { "fonts/DejaVuSans.ttf", "fonts/DejaVuSans-Bold.ttf" })
        {
            // If Resolve returns null, File.Copy throws and the test stops here, before a renderer
            // is built without its fonts.
            File.Copy(AssetLocator.Default.Resolve(font)!, Path.Combine(assetsRoot, font), overwrite: true);
        }
    }

    /// <summary>A 128x128 picture with detail at every scale: a colour ramp, a checkerboard and a soft-edged disc.</summary>
    private void WriteDetail()
    {
        Directory.CreateDirectory(Path.Combine(assetsRoot, "Images"));
        var rgba = new byte[128 * 128 * 4];
        for (var y = 0; y < 128; y++)
        {
            for (var x = 0; x < 128; x++)
            {
                var i = ((y * 128) + x) * 4;
                // Squares of 4 texels: (0, 0) gives 0 and is bright, (4, 0) gives 1 and is dark.
                // Shrinking the picture blends them, which brings out differences in filtering.
                var check = ((x / 4) + (y / 4)) % 2 == 0;
                // Alpha is 1 up to 59 texels from (64, 64) and 0 from 60 on, so the edge fades
                // within one texel. The corners are fully transparent but keep their colours.
                var inside = Math.Clamp(60 - MathF.Sqrt(((x - 64) * (x - 64)) + ((y - 64) * (y - 64))), 0f, 1f);
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(x * 2), check ? (byte)220 : (byte)30, (byte)(y * 2), (byte)(255 * inside));
            }
        }

        Assert.True(PngExport.Write(new FrameCapture(128, 128, rgba), Path.Combine(assetsRoot, "Images", "detail.png")));
    }

    /// <summary>
    /// Writes an opaque square of one colour, which tests then draw as "Images/" plus the name,
    /// without the extension. Components are cast to bytes, so they must lie between 0 and 255.
    /// </summary>
    private void WriteSolid(string name, int side, (int R, int G, int B) colour)
    {
        Directory.CreateDirectory(Path.Combine(assetsRoot, "Images"));
        var rgba = new byte[side * side * 4];
        for (var i = 0; i < side * side; i++)
        {
            (rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]) = ((byte)colour.R, (byte)colour.G, (byte)colour.B, 255);
        }

        // A failed write ends the test here rather than as a wrong pixel later.
        Assert.True(PngExport.Write(new FrameCapture(side, side, rgba), Path.Combine(assetsRoot, "Images", name + ".png")));
    }
}
