using System.Globalization;
using BrickVolley.Desktop.Tests.Play;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Raylib.Hosting;
using BrickVolley.Game.Look;

namespace BrickVolley.Desktop.Tests.Rendering;

/// <summary>
/// The play field in the real window, resized by the window system while the game runs: the bands around the
/// field must follow the new size, or the strip beyond the old one keeps the field's colour.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class ResizedBackdropTests(WindowFixture fixture)
{
    [SkippableTheory]
    [InlineData(700, 900)]
    [InlineData(620, 1100)]
    public void After_a_resize_during_play_every_pixel_beside_and_below_the_walls_is_the_backdrop(int width, int height)
    {
        var platform = fixture.Platform;
        Xdotool.Require();
        var window = Xdotool.Run("search", "--all", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "--name", "^Brick Volley$")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        using var play = new PlayWindow(platform);
        try
        {
            play.Frames(30);
            Xdotool.Run("windowsize", "--sync", window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
            Assert.True(play.RealFramesUntil(() => (platform.Window.Width, platform.Window.Height) == (width, height), 120), "the window never took the new size");
            play.Frames(5);
            var frame = platform.CaptureFrame();
            Assert.Equal((width, height), (frame.Width, frame.Height));

            var (left, right, bottom) = WallBox(frame);
            var backdrop = PlayPalette.Background.ToBytes();
            var wrong = 0;
            var first = (X: -1, Y: -1);
            for (var y = 0; y < frame.Height; y++)
            {
                for (var x = 0; x < frame.Width; x++)
                {
                    // Above the top wall sit the HUD's labels and pause button; everything else outside the box is
                    // bare. The walls' outer edges lie on fractions of a pixel, so the pixel row or column they
                    // cross is a blend and is left out.
                    var outside = x < left - 1 || x > right + 1 || y > bottom + 1;
                    var (r, g, b, _) = frame.GetPixel(x, y);
                    if (outside && (r, g, b) != (backdrop.R, backdrop.G, backdrop.B))
                    {
                        wrong++;
                        first = first.X < 0 ? (x, y) : first;
                    }
                }
            }

            var shot = play.Save($"resized-{width}x{height}.png");
            Assert.True(wrong == 0, $"{wrong} pixels outside the walls ({left}..{right}, down to {bottom}) are not the backdrop, the first at {first}; see {shot}");
        }
        finally
        {
            Assert.True(platform.Window.SetSize(540, 960));
        }
    }

    /// <summary>The outer edges of the walls: the first and last wall-coloured columns across the middle row, and the last wall row down the middle.</summary>
    private static (int Left, int Right, int Bottom) WallBox(FrameCapture frame)
    {
        var wall = PlayPalette.Wall.ToBytes();
        bool IsWall(int x, int y)
        {
            var (r, g, b, _) = frame.GetPixel(x, y);
            return (r, g, b) == (wall.R, wall.G, wall.B);
        }

        int left = -1, right = -1, bottom = -1;
        var middleRow = frame.Height / 2;
        for (var x = 0; x < frame.Width; x++)
        {
            if (IsWall(x, middleRow))
            {
                left = left < 0 ? x : left;
                right = x;
            }
        }

        var middleColumn = frame.Width / 2;
        for (var y = middleRow; y < frame.Height; y++)
        {
            if (IsWall(middleColumn, y))
            {
                bottom = y;
            }
        }

        Assert.True(left >= 0 && bottom >= 0, "no walls found in the frame");
        return (left, right, bottom);
    }
}
