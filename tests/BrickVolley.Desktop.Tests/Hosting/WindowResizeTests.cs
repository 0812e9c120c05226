/*
 * Resizes the shared window and checks what the platform then reports and draws. One test presents
 * a frame with a marker in two opposite corners and reads pixels back; the other asks for a size
 * below the minimum and expects it to be clamped. Both put back 540x960 in a finally block,
 * because the window comes from a fixture that other tests use too.
 */
using System.Numerics;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Desktop.Tests.Hosting;

[Collection(RaylibCollection.Name)]
public sealed class WindowResizeTests(WindowFixture fixture)
{
    [SkippableTheory]
    [InlineData(400, 700)]
    [InlineData(720, 1080)]
    public void A_resize_changes_the_size_and_the_next_frame_fills_it(int width, int height)
    {
        var platform = fixture.Platform;
        var window = platform.Window;
        try
        {
            Assert.True(window.SetSize(width, height), $"the window did not become {width}x{height}");
            Assert.Equal((width, height), (window.Width, window.Height));

            // Corner markers at the new edges: drawn in the right place only if the projection followed the resize.
            var frame = new DrawList { Background = Color.Black };
            // Positions are centres: at 400x700 this square covers x 380 to 400 and y 680 to 700,
            // so (395, 695) is red and (375, 675) is background.
            frame.Rect(new Vector2(width - 10, height - 10), new Vector2(20, 20), new Color(1f, 0f, 0f));
            frame.Rect(new Vector2(10, 10), new Vector2(20, 20), new Color(0f, 1f, 0f));
            platform.Present(frame);
            var pixels = platform.CaptureFrame();

            Assert.Equal((width, height), (pixels.Width, pixels.Height));
            PixelAssert.Near(pixels, width - 5, height - 5, (255, 0, 0), what: "bottom-right marker");
            PixelAssert.Near(pixels, 5, 5, (0, 255, 0), what: "top-left marker");
            PixelAssert.Near(pixels, width - 25, height - 25, (0, 0, 0), what: "beside the marker");
            PixelAssert.Near(pixels, width / 2, height / 2, (0, 0, 0), what: "centre");
        }
        finally
        {
            Assert.True(window.SetSize(540, 960));
        }
    }

    [SkippableFact]
    public void The_window_will_not_shrink_below_its_minimum()
    {
        var window = fixture.Platform.Window;
        try
        {
            // True is expected even though the window settles at 270x480, not the requested
            // 100x100.
            Assert.True(window.SetSize(100, 100));
            Assert.Equal((270, 480), (window.Width, window.Height));
        }
        finally
        {
            Assert.True(window.SetSize(540, 960));
        }
    }
}
