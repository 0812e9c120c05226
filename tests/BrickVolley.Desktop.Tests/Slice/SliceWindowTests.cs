/*
 * Renders the slice scene through a DesktopHost and judges it by the colours of captured pixels.
 * OpenSlice starts a fresh host for each test, and ToScreen turns world positions from SliceLayout
 * into the pixels to probe. The tests cover the first view, the view after a resize, and a volley
 * fired by feeding pointer input frame by frame. Frames must be run before a capture, and
 * positions must be worked out after any resize, since the camera's mapping depends on the window.
 */
using System.Numerics;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Raylib;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Slice;

namespace BrickVolley.Desktop.Tests.Slice;

/// <summary>The playable scene in the real window: what it draws, how it survives resizes, and a volley fired by the pointer.</summary>
[Collection(RaylibCollection.Name)]
public sealed class SliceWindowTests(WindowFixture fixture)
{
    private static readonly string ScreenshotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>
    /// Drops alpha, because the pixel checks compare red, green and blue only.
    /// </summary>
    private static (int R, int G, int B) Bytes(Color color)
    {
        var (r, g, b, _) = color.ToBytes();
        return (r, g, b);
    }

    /// <summary>
    /// The scene must be registered before it can be loaded by name, and the load needs the host's
    /// context to be current. The caller owns the host and disposes it.
    /// </summary>
    private DesktopHost OpenSlice()
    {
        var host = new DesktopHost(fixture.Platform);
        SliceScene.Register(host.Context);
        using (host.Context.MakeCurrent())
        {
            host.Context.Scenes.LoadSceneImmediate(SliceScene.SceneName);
        }

        return host;
    }

    /// <summary>
    /// Camera.Main belongs to the current context, so the host's context is made current just for
    /// this lookup.
    /// </summary>
    private static Vector2 ToScreen(DesktopHost host, Vector2 world)
    {
        using var current = host.Context.MakeCurrent();
        return Camera.Main!.WorldToScreenPoint(world);
    }

    private static void Save(DesktopHost host, string name)
    {
        Directory.CreateDirectory(ScreenshotFolder);
        host.Screenshot(Path.Combine(ScreenshotFolder, name));
    }

    [SkippableFact]
    public void A_frame_of_the_scene_shows_field_walls_boxes_and_launcher()
    {
        using var host = OpenSlice();
        var input = default(InputFrame);
        for (var i = 0; i < 3; i++)
        {
            host.RunFrame(input);
        }

        var pixels = fixture.Platform.CaptureFrame();
        Save(host, "slice-start.png");

        PixelAssert.Near(pixels, 2, 2, Bytes(SliceLayout.Background), what: "background corner");
        // A spot in the lower right of the field, clear of boxes and launcher, where the bare
        // field colour must show.
        var fieldMiddle = ToScreen(host, new Vector2(1.3f, -2.5f));
        PixelAssert.Near(pixels, (int)fieldMiddle.X, (int)fieldMiddle.Y, Bytes(SliceLayout.Field), what: "empty field");
        // The wall lies outside the field's half width, so going half its thickness further out
        // lands in its middle.
        var leftWall = ToScreen(host, new Vector2(-SliceLayout.HalfWidth - (SliceLayout.WallThickness / 2f), 0f));
        PixelAssert.Near(pixels, (int)leftWall.X, (int)leftWall.Y, Bytes(SliceLayout.Wall), what: "left wall");
        var launcher = ToScreen(host, new Vector2(0f, SliceLayout.BottomLine));
        PixelAssert.Near(pixels, (int)launcher.X, (int)launcher.Y, Bytes(SliceLayout.BallColor), tolerance: 20, what: "launcher");

        // Every box is drawn in one of the palette's colours around its centre (off the number).
        using var current = host.Context.MakeCurrent();
        var boxes = new List<SliceBox>();
        host.Context.Scenes.FindObjectsOfType(boxes);
        Assert.NotEmpty(boxes);
        foreach (var box in boxes)
        {
            // A quarter unit left of and above the centre.
            var p = Camera.Main!.WorldToScreenPoint(new Vector2(box.Transform.Position.X - 0.25f, box.Transform.Position.Y + 0.25f));
            // The expected colour is read from the box itself, so the check holds whichever
            // palette colour it was given.
            PixelAssert.Near(pixels, (int)p.X, (int)p.Y, Bytes(box.body.Color), tolerance: 20, what: box.Name);
        }
    }

    [SkippableTheory]
    [InlineData(360, 960)]
    [InlineData(900, 700)]
    public void After_a_resize_both_walls_and_the_launcher_stay_in_view(int width, int height)
    {
        var window = fixture.Platform.Window;
        using var host = OpenSlice();
        try
        {
            // The resize comes after the scene is open, so the running scene has to adapt its
            // view; three frames then pass before the capture.
            Assert.True(window.SetSize(width, height));
            var input = default(InputFrame);
            for (var i = 0; i < 3; i++)
            {
                host.RunFrame(input);
            }

            var pixels = fixture.Platform.CaptureFrame();
            Save(host, $"slice-{width}x{height}.png");
            // The capture must match the window one to one, or the screen positions below would
            // point at the wrong pixels.
            Assert.Equal((width, height), (pixels.Width, pixels.Height));
            // Probes 0.2 units beyond each side of the field, which is inside the wall.
            foreach (var x in new[] { -SliceLayout.HalfWidth - 0.2f, SliceLayout.HalfWidth + 0.2f })
            {
                var wall = ToScreen(host, new Vector2(x, 0f));
                Assert.InRange(wall.X, 0f, width - 1f);
                PixelAssert.Near(pixels, (int)wall.X, (int)wall.Y, Bytes(SliceLayout.Wall), what: $"wall at x={x}");
            }

            var launcher = ToScreen(host, new Vector2(0f, SliceLayout.BottomLine));
            // The last valid pixel row is height - 1, so the launcher's centre must be on a pixel
            // that can be read.
            Assert.InRange(launcher.Y, 0f, height - 1f);
            PixelAssert.Near(pixels, (int)launcher.X, (int)launcher.Y, Bytes(SliceLayout.BallColor), tolerance: 20, what: "launcher");
        }
        finally
        {
            Assert.True(window.SetSize(540, 960));
        }
    }

    [SkippableFact]
    public void A_drag_and_release_in_the_window_fires_balls_that_are_drawn()
    {
        using var host = OpenSlice();
        var input = default(InputFrame);
        // One frame without the pointer comes first, so that the next one is seen as a new press.
        host.RunFrame(input);
        // A press at one point, a held move to a second and a release make up the aiming gesture;
        // each step needs its own frame.
        input.PointerPosition = ToScreen(host, new Vector2(-1.2f, 0.5f));
        input.PointerHeld = true;
        host.RunFrame(input);
        input.PointerPosition = ToScreen(host, new Vector2(-1.0f, 0.2f));
        host.RunFrame(input);
        // The position stays where the drag ended. The first of the 40 frames below carries the
        // release, and the rest let the balls launch and fly.
        input.PointerHeld = false;
        for (var i = 0; i < 40; i++)
        {
            host.RunFrame(input);
        }

        SliceLauncher launcher;
        using (host.Context.MakeCurrent())
        {
            launcher = host.Context.Scenes.FindObjectOfType<SliceLauncher>()!;
        }

        Assert.True(launcher.LaunchedCount > 5);
        Save(host, "slice-volley.png");
        var pixels = fixture.Platform.CaptureFrame();
        var field = Bytes(SliceLayout.Field);
        // The area to search, in pixels: between the walls' inner edges, from world height -0.8
        // down to 0.3 above the launcher's line, which keeps the launcher itself out. World
        // heights grow upwards and pixel rows downwards, so the higher world value gives Top.
        var lowerField = (
            Left: (int)ToScreen(host, new Vector2(-SliceLayout.HalfWidth, 0f)).X,
            Top: (int)ToScreen(host, new Vector2(0f, -0.8f)).Y,
            Right: (int)ToScreen(host, new Vector2(SliceLayout.HalfWidth, 0f)).X,
            Bottom: (int)ToScreen(host, new Vector2(0f, SliceLayout.BottomLine + 0.3f)).Y);
        // Finds whatever differs from the field colour in that area; null means nothing was drawn
        // there, so no ball was in flight.
        var ink = PixelAssert.InkBounds(pixels, field, lowerField.Left, lowerField.Top, lowerField.Right, lowerField.Bottom);
        Assert.True(ink is not null, "no ball is drawn in the lower field while the volley flies");
    }
}
