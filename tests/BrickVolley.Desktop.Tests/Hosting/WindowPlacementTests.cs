/*
 * Checks WindowPlacement and DpiScale without opening a window. The tests follow a placement from
 * JSON bytes through saving and loading to the question whether it still lies on a monitor, then
 * cover the scaling of sizes. Unusable input must give null and not an exception, whether it is
 * bad JSON, a missing file or something that is not a regular file. The two tests that touch the
 * disk work in a temporary folder of their own and delete it at the end.
 */
using System.Text;
using BrickVolley.Engine.Raylib.Hosting;

namespace BrickVolley.Desktop.Tests.Hosting;

/// <summary>The remembered window place: what is trusted from the file, and when it is still on a monitor.</summary>
public sealed class WindowPlacementTests
{
    /// <summary>
    /// The accepted cases fix what is tolerated: a byte order mark, an unknown key, a negative x
    /// and a missing fullscreen, which counts as false. A missing, zero, huge, textual or
    /// fractional number rejects the whole placement, so nothing is filled in or rounded.
    /// </summary>
    [Theory]
    [InlineData("{\"x\": 100, \"y\": 50, \"width\": 600, \"height\": 800, \"fullscreen\": false}", "100,50,600,800,False")]
    [InlineData("\uFEFF{\"width\": 600, \"height\": 800, \"x\": -1700, \"y\": 0, \"fullscreen\": true, \"later\": [1, 2]}", "-1700,0,600,800,True")]
    [InlineData("{\"x\": 100, \"y\": 50, \"width\": 600, \"height\": 800}", "100,50,600,800,False")]
    [InlineData("{\"x\": 100, \"y\": 50, \"width\": 600}", "none")] // incomplete
    [InlineData("{\"x\": 100, \"y\": 50, \"width\": 0, \"height\": 800}", "none")]
    [InlineData("{\"x\": 100, \"y\": 50, \"width\": 600, \"height\": 99999999}", "none")]
    [InlineData("{\"x\": \"left\", \"y\": 50, \"width\": 600, \"height\": 800}", "none")]
    [InlineData("{\"x\": 1.5, \"y\": 50, \"width\": 600, \"height\": 800}", "none")]
    [InlineData("[1, 2, 3]", "none")]
    [InlineData("{\"x\": 100, \"y\": 5", "none")] // cut short
    [InlineData("", "none")]
    public void Only_a_complete_sane_placement_is_trusted(string json, string expected)
    {
        var parsed = WindowPlacement.Parse(Encoding.UTF8.GetBytes(json));
        // Flattens the result to one string so that a single expected value covers both outcomes;
        // a null placement becomes "none".
        Assert.Equal(expected, parsed is { } p ? $"{p.X},{p.Y},{p.Width},{p.Height},{p.Fullscreen}" : "none");
    }

    [Fact]
    public void A_saved_placement_reads_back_the_same_and_a_damaged_file_gives_none()
    {
        // Not created here, so Save has to make the folder itself before it can return true.
        var folder = Path.Combine(Path.GetTempPath(), "brickvolley-placement-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = Path.Combine(folder, "window.json");
            // Negative x and fullscreen true are the values a careless round trip would lose.
            var placement = new WindowPlacement(-20, 35, 720, 1280, true);
            Assert.True(placement.Save(file));
            Assert.Equal(placement, WindowPlacement.Load(file));
            // No temporary file with this name may remain beside the saved one.
            Assert.False(File.Exists(file + ".tmp"));

            File.WriteAllText(file, "{\"x\": nonsense");
            Assert.Null(WindowPlacement.Load(file));
            // A missing file, as on a first start, gives the same null as a damaged one.
            Assert.Null(WindowPlacement.Load(Path.Combine(folder, "missing.json")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Neither case is a regular file: a FIFO has no writer here, and /dev/zero never ends.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public async Task Something_other_than_a_file_in_its_place_gives_none_at_once(string kind)
    {
        var folder = Path.Combine(Path.GetTempPath(), "brickvolley-placement-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "window.json");
        try
        {
            if (kind == "fifo")
            {
                using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [file]);
                mkfifo.WaitForExit();
                Assert.Equal(0, mkfifo.ExitCode);
            }
            else
            {
                File.CreateSymbolicLink(file, kind);
            }

            // A blocking open of a FIFO, or a read of /dev/zero to its end, would never return.
            var load = Task.Run(() => WindowPlacement.Load(file));
            // WhenAny returns whichever task ends first; if that is the 20-second delay, the
            // references differ and the test fails.
            Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))));
            Assert.Null(await load);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The window is 540x960, so its centre is at (x + 270, y + 480). With x = 1300 that is 1570,
    /// inside the 1600 wide monitor; with x = 1700 it is 1970 and outside. With y = -900 it is
    /// -420, above both monitors.
    /// </summary>
    [Theory]
    [InlineData(100, 50, true)]
    [InlineData(-1900, 100, true)] // on the second monitor, left of the first
    [InlineData(1300, 100, true)] // hanging off the right edge, centre still on screen
    [InlineData(1700, 100, false)] // centre beyond the right edge
    [InlineData(5000, 40, false)] // a monitor that is gone
    [InlineData(100, -900, false)]
    public void A_place_counts_as_on_screen_when_the_windows_centre_is_on_a_monitor(int x, int y, bool expected)
    {
        // Each tuple is x, y, width, height, so the second monitor spans x from -1920 up to 0.
        ReadOnlySpan<(int, int, int, int)> monitors = [(0, 0, 1600, 1200), (-1920, 0, 1920, 1080)];
        Assert.Equal(expected, new WindowPlacement(x, y, 540, 960, false).IsOnAnyMonitor(monitors));
    }

    /// <summary>
    /// Sizes are multiplied by the scale, 540 * 1.5 = 810, but the factor stays between 1 and 4:
    /// 0.5 leaves 540 alone, and 40 turns 100 into 400, not 4000. NaN counts as 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 540, 540)]
    [InlineData(1.5f, 540, 810)]
    [InlineData(2f, 960, 1920)]
    [InlineData(0.5f, 540, 540)] // below normal: left at 96 DPI
    [InlineData(float.NaN, 540, 540)]
    [InlineData(40f, 100, 400)] // a bogus scale is capped
    public void Sizes_scale_by_the_monitors_content_scale_within_sane_limits(float scale, int size, int expected)
    {
        Assert.Equal(expected, DpiScale.Apply(size, scale));
    }
}
