/*
 * Checks what one frame of the desktop host does to the real window: it passes on the frame rate,
 * draws the canvas and, once warm, allocates no memory. Each test makes its own host on the
 * fixture's shared platform and builds its objects while the host's context is current. Frames are
 * then run outside that block, through Step or RunFrame.
 */
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Raylib;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.TestKit.Diagnostics;

namespace BrickVolley.Desktop.Tests.Hosting;

/// <summary>The desktop host's frame: drawn and shown in the window each frame, capped at the rate the game asks for.</summary>
[Collection(RaylibCollection.Name)]
public sealed class DesktopHostFrameTests(WindowFixture fixture)
{
    [SkippableFact]
    public void A_frame_rate_target_set_by_the_game_reaches_the_window_in_the_same_frame()
    {
        var platform = fixture.Platform;
        // The window outlives this test, so its rate is kept here and restored in the finally
        // block.
        var before = platform.Window.TargetFps;
        try
        {
            using var host = new DesktopHost(platform);
            // A new host starts from the window's own rate, so creating one changes nothing by
            // itself.
            Assert.Equal(before, host.Clock.TargetFrameRate);
            using (host.Context.MakeCurrent())
            {
                host.Clock.TargetFrameRate = 30;
            }

            // Just one step is taken, so a rate that arrived a frame late would fail the check
            // below.
            host.Step();

            Assert.Equal(30, platform.Window.TargetFps);
        }
        finally
        {
            platform.Window.TargetFps = before;
        }
    }

    [SkippableFact]
    public void Each_stepped_frame_is_drawn_into_the_window()
    {
        var platform = fixture.Platform;
        using var host = new DesktopHost(platform);
        using (host.Context.MakeCurrent())
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var element = new GameObject("Fill");
            element.Transform.SetParent(canvas.Transform, keepWorld: false);
            // The image covers the whole canvas, which is why the centre pixel alone can be tested
            // for blue.
            element.AddComponent<RectTransform>().Stretch();
            element.AddComponent<Image>().Color = new Color(0f, 0f, 1f);
        }

        host.Step();

        Assert.NotEqual(0, host.Frame.Count);
        var pixels = platform.CaptureFrame();
        PixelAssert.Near(pixels, pixels.Width / 2, pixels.Height / 2, (0, 0, 255), what: "the canvas filled with blue");
    }

    /// <summary>
    /// Runs the same check through both ways of driving a frame: true uses RunFrame without an
    /// argument, false uses Step.
    /// </summary>
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_whole_host_frame_allocates_nothing_once_warm(bool ownInput)
    {
        var platform = fixture.Platform;
        using var host = new DesktopHost(platform);
        using (host.Context.MakeCurrent())
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            for (var i = 0; i < 20; i++)
            {
                var element = new GameObject("Cell");
                element.Transform.SetParent(canvas.Transform, keepWorld: false);
                element.AddComponent<RectTransform>().Stretch();
                element.AddComponent<Image>().Color = new Color(i / 20f, 0.5f, 0.5f, 0.5f);
            }
        }

        // Early frames may allocate for first-time work such as growing buffers, so ten are run
        // before anything is measured.
        for (var i = 0; i < 10; i++)
        {
            Frame(host, ownInput);
        }

        Assert.Equal(0, ThreadAllocations.Fewest(() =>
        {
            // Thirty frames are measured as one block, so an allocation that happens only every
            // few frames still shows.
            for (var i = 0; i < 30; i++)
            {
                Frame(host, ownInput);
            }
        }));
    }

    private static void Frame(DesktopHost host, bool ownInput)
    {
        if (ownInput)
        {
            host.RunFrame();
        }
        else
        {
            host.Step();
        }
    }
}
