using System.Numerics;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Desktop.Tests.Rendering;

/// <summary>Clip commands in a real window: only the clipped area shows what follows them, text and shapes alike.</summary>
[Collection(RaylibCollection.Name)]
public sealed class ClipDrawingTests(WindowFixture fixture)
{
    private static readonly (int R, int G, int B) Navy = (20, 30, 60);
    private static readonly (int R, int G, int B) Red = (230, 40, 40);
    private static readonly (int R, int G, int B) Green = (40, 200, 80);

    private static Color Of((int R, int G, int B) c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    [SkippableFact]
    public void Only_the_clip_shows_what_follows_it_and_the_end_of_the_clip_frees_the_rest()
    {
        var platform = fixture.Platform;
        var frame = new DrawList { Background = Of(Navy) };
        frame.ClipBegin(new Vector2(100f, 200f), new Vector2(200f, 300f));
        frame.Rect(new Vector2(270f, 480f), new Vector2(540f, 960f), Of(Red));
        frame.Text("clipped text", new Vector2(40f, 470f), 60f, Color.White);
        frame.ClipEnd();
        frame.Rect(new Vector2(450f, 850f), new Vector2(100f, 100f), Of(Green));

        // A clip left open is closed by the renderer at the end of the frame, so it cannot hide the next one.
        frame.ClipBegin(new Vector2(0f, 0f), new Vector2(1f, 1f));
        platform.Present(frame);

        var pixels = platform.CaptureFrame();
        PixelAssert.Near(pixels, 200, 350, Red, what: "inside the clip");
        PixelAssert.Near(pixels, 102, 202, Red, what: "just inside the clip's corner");
        PixelAssert.Near(pixels, 97, 350, Navy, what: "left of the clip");
        PixelAssert.Near(pixels, 200, 197, Navy, what: "above the clip");
        PixelAssert.Near(pixels, 303, 350, Navy, what: "right of the clip");
        PixelAssert.Near(pixels, 200, 503, Navy, what: "below the clip");
        PixelAssert.Near(pixels, 450, 850, Green, what: "after the clip ended");
        Assert.Null(PixelAssert.InkBounds(pixels, Navy, 0, 0, 540, 195));

        // The text crosses the clip's bottom edge: its lower half is cut off.
        Assert.Null(PixelAssert.InkBounds(pixels, Navy, 0, 505, 540, 795));
        Assert.NotNull(PixelAssert.InkBounds(pixels, Red, 100, 470, 300, 500));

        var next = new DrawList { Background = Of(Navy) };
        next.Rect(new Vector2(450f, 100f), new Vector2(40f, 40f), Of(Green));
        platform.Present(next);
        PixelAssert.Near(platform.CaptureFrame(), 450, 100, Green, what: "the next frame, unclipped");
    }
}
