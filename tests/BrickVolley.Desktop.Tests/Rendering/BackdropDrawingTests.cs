using System.Numerics;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Desktop.Tests.Rendering;

/// <summary>
/// A frame that opens with a large opaque rect is cleared to the rect's colour with the background painted only
/// around it; the window must show exactly what clearing to the background and filling the rect showed.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class BackdropDrawingTests(WindowFixture fixture)
{
    private static readonly Color Background = new(17 / 255f, 20 / 255f, 39 / 255f);
    private static readonly Color Field = new(24 / 255f, 28 / 255f, 54 / 255f);

    [SkippableTheory]
    // Edges on fractions of a pixel, as the play field's are at most window sizes.
    [InlineData(270.3f, 508.8f, 495.4f, 807.6f, false)]
    [InlineData(270f, 480f, 495f, 800f, false)]
    // Walls drawn next over the bands, as round the play field: the bands go where the walls do not.
    [InlineData(270f, 508.8f, 495f, 807.6f, true)]
    [InlineData(270.3f, 480.45f, 480.7f, 700.1f, true)]
    // Past the window on every side: no band shows.
    [InlineData(270f, 480f, 600f, 1000f, false)]
    // Past the window on one side only.
    [InlineData(300.25f, 480f, 500f, 960f, false)]
    // Under half the window: drawn as an ordinary rect.
    [InlineData(270f, 480f, 200f, 300f, true)]
    public void A_backdrop_rect_leaves_the_same_pixels_as_a_rect_over_the_cleared_window(float x, float y, float width, float height, bool walls)
    {
        var platform = fixture.Platform;
        var backdrop = Frame(x, y, width, height, walls, hideBackdrop: false);
        platform.Present(backdrop);
        var cleared = platform.CaptureFrame();

        // An invisible rect first keeps the backdrop an ordinary rect drawn over the cleared window.
        var plain = Frame(x, y, width, height, walls, hideBackdrop: true);
        platform.Present(plain);
        var drawn = platform.CaptureFrame();

        Assert.Equal((drawn.Width, drawn.Height), (cleared.Width, cleared.Height));
        var differing = 0;
        var first = (X: -1, Y: -1);
        for (var py = 0; py < drawn.Height; py++)
        {
            for (var px = 0; px < drawn.Width; px++)
            {
                if (drawn.GetPixel(px, py) != cleared.GetPixel(px, py))
                {
                    differing++;
                    first = first.X < 0 ? (px, py) : first;
                }
            }
        }

        Assert.True(differing == 0, $"{differing} pixels differ, the first at {first}");
        var (r, g, b, _) = cleared.GetPixel((int)(x + (width / 4)), (int)(y + (height / 4)));
        Assert.Equal((24, 28, 54), (r, g, b));
    }

    private static DrawList Frame(float x, float y, float width, float height, bool walls, bool hideBackdrop)
    {
        var frame = new DrawList { Background = Background };
        if (hideBackdrop)
        {
            frame.Rect(new Vector2(10, 10), new Vector2(4, 4), new Color(0f, 0f, 0f, 0f));
        }

        frame.Rect(new Vector2(x, y), new Vector2(width, height), Field);
        var left = x - (width / 2);
        var top = y - (height / 2);
        if (walls)
        {
            // Side walls from above the field to below it and past the window's sides; the top and bottom
            // ones across, each covering part of its band, and a short one covering none.
            var wall = new Color(0.15f, 0.17f, 0.31f);
            frame.Rect(new Vector2(left - 18.75f + 0.3f, y), new Vector2(37.5f, height + 75f), wall);
            frame.Rect(new Vector2(left + width + 18.75f - 0.3f, y), new Vector2(37.5f, height + 75f), wall);
            frame.Rect(new Vector2(x, top - 18.75f + 0.4f), new Vector2(width + 75f, 37.5f), wall);
            frame.Rect(new Vector2(x, top + height + 18.75f - 0.4f), new Vector2(width + 75f, 37.5f), wall);
            frame.Rect(new Vector2(x, top - 50f), new Vector2(60f, 10f), wall);
        }

        // Pieces that straddle the backdrop's edges, see-through and opaque, and a disc over a corner.
        frame.Rect(new Vector2(left, y), new Vector2(40.5f, 300), new Color(0.15f, 0.17f, 0.31f, 0.5f));
        frame.Rect(new Vector2(x, top), new Vector2(300, 21.25f), new Color(0.9f, 0.5f, 0.2f));
        frame.Circle(new Vector2(left + width, top + height), 30.5f, Color.White);
        frame.Text("30", new Vector2(x - 20, y - 10), 28, Color.White);
        return frame;
    }
}
