/*
 * Starts the built game as a separate process and checks, through the window system, where its
 * window opens. The link between runs is window.json in a data folder private to each test: the
 * game writes it in one run and reads it in the next, or a test writes it beforehand. Every test
 * calls Prepare first, and each run is stopped before the next starts because they share that
 * folder. Geometry is polled with WaitFor, since a window reaches its place only some time after
 * it appears.
 */
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Raylib.Hosting;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Desktop.Tests.Hosting;

/// <summary>The game itself, started twice and more: its window comes back where the player left it.</summary>
[Collection(RaylibCollection.Name)]
public sealed class RememberedWindowTests : IDisposable
{
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "brickvolley-window-" + Guid.NewGuid().ToString("N"));

    private string PlacementFile => Path.Combine(dataFolder, "window.json");

    [SkippableFact]
    public void Place_size_and_fullscreen_are_remembered_across_runs()
    {
        var game = Prepare();
        // Three runs build on each other: the first saves a place, the second reopens there and
        // goes fullscreen, and the third must open fullscreen.
        using (var first = GameProcess.Start(game, dataFolder, "--scene", "3_Play"))
        {
            var window = first.Window();
            // The resize waits until the play scene is up, because the check below relies on its
            // camera logging the new shape.
            Assert.True(first.WaitForLog("Scene loaded: 3_Play"), "the play scene never loaded:\n" + first.ReadLog());
            // 600 / 800 = 0.75 is the ratio the log is searched for below.
            Xdotool.Run("windowsize", "--sync", window, "600", "800");
            Xdotool.Run("windowmove", "--sync", window, "100", "50");

            // The play camera logs the window's new shape once the game has seen the resize.
            Assert.True(first.WaitForLog(" : 0.75"), "the game never saw the new size:\n" + first.ReadLog());
            Assert.Equal(0, first.Stop());
        }

        // Read only after the run has ended, so that the file holds its final state.
        Assert.Equal(new WindowPlacement(100, 50, 600, 800, false), WindowPlacement.Load(PlacementFile));

        using (var second = GameProcess.Start(game, dataFolder))
        {
            var window = second.Window();
            Assert.True(WaitFor(() => Xdotool.Geometry(window) == (100, 50, 600, 800)), $"the second run opened at {Xdotool.Geometry(window)}");
            // The key press goes to the focused window, so the game needs the focus before F11 is
            // sent.
            Xdotool.Run("windowfocus", "--sync", window);
            Xdotool.Run("key", "F11");
            Assert.True(second.WaitForLog("Fullscreen"), "F11 did not go fullscreen:\n" + second.ReadLog());
            Assert.Equal(0, second.Stop());
        }

        // Fullscreen is remembered with the place it returns to.
        Assert.Equal(new WindowPlacement(100, 50, 600, 800, true), WindowPlacement.Load(PlacementFile));

        using (var third = GameProcess.Start(game, dataFolder))
        {
            var window = third.Window();
            Assert.True(third.WaitForLog("Fullscreen"), "the third run did not open fullscreen:\n" + third.ReadLog());
            var (screenWidth, screenHeight) = Xdotool.DisplaySize();
            // The saved 600x800 must not show here: fullscreen covers the display from its top
            // left corner.
            Assert.True(WaitFor(() => Xdotool.Geometry(window) == (0, 0, screenWidth, screenHeight)), $"the third run is at {Xdotool.Geometry(window)}");
            Assert.Equal(0, third.Stop());
        }
    }

    [SkippableFact]
    public void A_remembered_size_that_fits_the_work_area_comes_back_unshrunk_and_one_that_does_not_is_shrunk_into_it()
    {
        var game = Prepare();
        var (screenWidth, screenHeight) = Xdotool.DisplaySize();
        // Picks the largest size up to 1600x900 that still fits under a title bar. A 1280x800
        // display gives a width of 1280 and a height of 800 less the allowance.
        var (width, height) = (Math.Min(1600, screenWidth), Math.Min(900, screenHeight - WindowFit.TitleBarAllowance));
        File.WriteAllText(PlacementFile, $"{{\"x\": 0, \"y\": 20, \"width\": {width}, \"height\": {height}, \"fullscreen\": false}}");
        using (var run = GameProcess.Start(game, dataFolder))
        {
            var window = run.Window();
            Assert.True(WaitFor(() => Xdotool.Geometry(window) == (0, 20, width, height)), $"opened at {Xdotool.Geometry(window)}");
            // Checked after the geometry has matched, when the game has already settled on its
            // size.
            Assert.DoesNotContain("shrunk", run.ReadLog(), StringComparison.Ordinal);
            Assert.Equal(0, run.Stop());
        }

        // A desktop panel that leaves less room than the window needs: the window shrinks into what is left.
        var areaHeight = height - 100;
        // The work area is a property of the root window and so applies to the whole display; the
        // finally block removes it, or later tests would see it.
        Xprop.SetRootWorkArea(0, 0, screenWidth, areaHeight);
        try
        {
            File.WriteAllText(PlacementFile, $"{{\"x\": 0, \"y\": 20, \"width\": {width}, \"height\": {height}, \"fullscreen\": false}}");
            using var run = GameProcess.Start(game, dataFolder);
            var window = run.Window();
            var expected = WindowFit.Fit(width, height, 270, 480, screenWidth, areaHeight);
            // Only width and height are compared; the position is left open in this case.
            Assert.True(WaitFor(() => Xdotool.Geometry(window) is var (_, _, w, h) && (w, h) == expected), $"opened at {Xdotool.Geometry(window)}, not {expected}");
            Assert.True(run.WaitForLog("work area"), "no shrink was logged:\n" + run.ReadLog());
            Assert.Equal(0, run.Stop());
        }
        finally
        {
            Xprop.RemoveRootWorkArea();
        }
    }

    /// <summary>
    /// The first case is valid JSON with a place far to the right of the screen, the second is JSON
    /// cut off in the middle. Both must end at the default place, each with its own log message.
    /// </summary>
    [SkippableTheory]
    [InlineData("{\"x\": 5000, \"y\": 40, \"width\": 600, \"height\": 800, \"fullscreen\": false}", "is on no monitor")]
    [InlineData("{\"x\": 100, \"y\": ", "is damaged")]
    public void A_place_that_cannot_be_used_opens_at_the_default_place(string saved, string logged)
    {
        var game = Prepare();
        File.WriteAllText(PlacementFile, saved);
        using var run = GameProcess.Start(game, dataFolder);
        var window = run.Window();

        // Default: 540x960 (shrunk on a small screen), centred.
        var (screenWidth, screenHeight) = Xdotool.DisplaySize();
        // If the size stays at 540x960 on a 1920x1080 display, the window is expected at ((1920 -
        // 540) / 2, (1080 - 960) / 2) = (690, 60).
        var (width, height) = WindowFit.Fit(540, 960, 270, 480, screenWidth, screenHeight);
        var expected = ((screenWidth - width) / 2, (screenHeight - height) / 2, width, height);
        Assert.True(WaitFor(() => Xdotool.Geometry(window) == expected), $"opened at {Xdotool.Geometry(window)}, not {expected}");
        Assert.Contains(logged, run.ReadLog(), StringComparison.Ordinal);
        Assert.Equal(0, run.Stop());
    }

    /// <summary>
    /// When Prepare skips a test the folder was never made; the exception for a missing directory
    /// is an IOException, so it is ignored as well.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    /// <summary>
    /// Skips the test when the display or xdotool is missing, and returns the path of the game to
    /// start. The folder is created here because some tests write the placement file before the
    /// game has run.
    /// </summary>
    private string Prepare()
    {
        DesktopEnvironment.RequireDisplay();
        Xdotool.Require();
        Directory.CreateDirectory(dataFolder);
        return GameProcess.BuiltGame();
    }

    /// <summary>Polls until the window system shows what is expected (the game applies its place within a few frames).</summary>
    private static bool WaitFor(Func<bool> condition)
    {
        var deadline = WallClock.UtcNow + TimeSpan.FromSeconds(20);
        while (WallClock.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(50);
        }

        // One last look after the deadline catches a change that came during the final sleep.
        return condition();
    }
}
