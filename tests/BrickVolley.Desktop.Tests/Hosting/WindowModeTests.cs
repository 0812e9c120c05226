/*
 * Runs the play scene in the shared window and changes fullscreen and focus through real X events.
 * RealFramesUntil advances the game until an effect shows, since the events arrive some frames
 * after xdotool sends them. Game objects are read through PlayWindow.Read. The fullscreen test
 * also samples the captured frame to see that the ball is drawn where the refitted camera puts it,
 * and it returns the window to 540x960 for the tests that follow.
 */
using System.Globalization;
using System.Numerics;
using BrickVolley.Desktop.Tests.Play;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Raylib.Hosting;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Audio;
using BrickVolley.Game.PlayUi;

namespace BrickVolley.Desktop.Tests.Hosting;

/// <summary>Fullscreen and focus in the real window, with real X key and focus events.</summary>
[Collection(RaylibCollection.Name)]
public sealed class WindowModeTests(WindowFixture fixture)
{
    /// <summary>
    /// Limit for RealFramesUntil; an event that never shows ends in a failed assertion, not in an
    /// endless loop.
    /// </summary>
    private const int MaxFrames = 240;

    [SkippableFact]
    public void F11_and_alt_enter_toggle_borderless_fullscreen_and_the_field_refits()
    {
        var platform = fixture.Platform;
        Xdotool.Require();
        var window = OwnWindow();
        using var play = new PlayWindow(platform);
        try
        {
            // The later check that the volley did not fire needs an unlocked field to start from.
            Assert.True(play.FramesUntil(() => !play.Game.IsLock, 600), "the field never unlocked");
            Xdotool.Run("windowfocus", "--sync", window);
            var (screenWidth, screenHeight) = platform.Window.MonitorSize;

            Xdotool.Run("key", "F11");
            Assert.True(RealFramesUntil(play, () => platform.Window.Width == screenWidth && platform.Window.Height == screenHeight),
                $"F11 left the window at {platform.Window.Width}x{platform.Window.Height}, not {screenWidth}x{screenHeight}");
            Assert.True(platform.Window.IsFullscreen);
            // Two more frames at the new size, so the capture below shows the field drawn after
            // the resize.
            play.Host.RunFrame();
            play.Host.RunFrame();
            play.Save("fullscreen.png");
            AssertRestingBallDrawn(play, platform);

            // The camera was fitted again for the landscape shape: the whole field height still shows.
            var view = play.Read(() => play.Find<CtrUI>().mainCamera!);
            // Compared to three decimals. The cast matters: integer division would turn 1600 /
            // 1200 into 1 instead of 1.333.
            Assert.Equal(screenWidth / (float)screenHeight, view.Aspect, 3);

            Xdotool.Run("key", "alt+Return");
            Assert.True(RealFramesUntil(play, () => platform.Window.Width == 540 && platform.Window.Height == 960),
                $"Alt+Enter left the window at {platform.Window.Width}x{platform.Window.Height}");
            Assert.False(platform.Window.IsFullscreen);

            // Alt+Enter was the window's: it did not also fire the volley.
            play.Host.RunFrame();
            // A fired volley would have locked the field, so an open one shows that Enter did not
            // reach the game.
            Assert.False(play.Read(() => play.Game.IsLock));
            AssertRestingBallDrawn(play, platform);
        }
        finally
        {
            // The window belongs to the fixture and outlives this test. Fullscreen is left first,
            // then the size is set, also when an assertion failed halfway; the play scene is still
            // alive at this point because it is disposed after this block.
            if (platform.Window.IsFullscreen)
            {
                platform.Window.ToggleFullscreen();
            }

            platform.Window.SetSize(540, 960);
        }
    }

    [SkippableFact]
    public void Losing_focus_pauses_the_game_and_lowers_the_music_and_focus_back_restores_the_music()
    {
        var platform = fixture.Platform;
        Xdotool.Require();
        var window = OwnWindow();
        using var play = new PlayWindow(platform);
        Assert.True(play.FramesUntil(() => !play.Game.IsLock, 600), "the field never unlocked");
        Xdotool.Run("windowfocus", "--sync", window);
        // The game must be seen in the foreground first; otherwise the pause below could come from
        // a window that never had the focus.
        Assert.True(RealFramesUntil(play, () => !play.Host.Context.Input.InBackground), "the window never had the focus");
        var pause = play.Read(() => play.Find<CtrUI>()._PopupPause!);
        var music = play.Read(() => SoundManager.Instance!.activeBGM!);
        Assert.False(pause.isOn);

        // Focus to the root window, as when another program is clicked.
        Xdotool.Run("windowfocus", "--sync", RootWindow());
        Assert.True(RealFramesUntil(play, () => pause.isOn), "losing the focus did not pause the game");
        Assert.Equal(0f, play.Read(() => Time.TimeScale));
        // Checked right after the pause showed, without further frames, so the gain must have
        // dropped by the frame that opened the popup.
        Assert.Equal(BackgroundMusic.BackgroundGain, music.Gain);

        Xdotool.Run("windowfocus", "--sync", window);
        Assert.True(RealFramesUntil(play, () => music.Gain == 1f), "the music was not restored with the focus");
        // Only the music comes back by itself; the popup stays open after the focus returns.
        Assert.True(pause.isOn, "the popup is the player's to close");
    }

    /// <summary>This process's window (the fixture's), not a game's that another test started.</summary>
    private static string OwnWindow()
    {
        // The invariant culture keeps the id plain digits for xdotool.
        var pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        return Xdotool.Run("search", "--all", "--pid", pid, "--name", "^Brick Volley$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
    }

    private static string RootWindow()
    {
        // Depth 0 keeps the search at the root window itself and out of its children.
        var output = Xdotool.Run("search", "--maxdepth", "0", "--name", "");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
    }

    /// <summary>Runs frames with the real mouse and keyboard until <paramref name="condition"/> holds.</summary>
    private static bool RealFramesUntil(PlayWindow play, Func<bool> condition)
    {
        for (var i = 0; i < MaxFrames; i++)
        {
            // The condition is tested before each frame and once more after the last, so one that
            // already holds runs no frame, and a failure means 240 frames were run.
            if (play.Read(condition))
            {
                return true;
            }

            play.Host.RunFrame();
        }

        return play.Read(condition);
    }

    /// <summary>
    /// Finds the launcher's position in the field, converts it to a pixel and expects a nearly
    /// white colour there. A camera fitted to the wrong shape would put the ball elsewhere and fail
    /// this.
    /// </summary>
    private static void AssertRestingBallDrawn(PlayWindow play, RaylibPlatform platform)
    {
        var frame = platform.CaptureFrame();
        // The pixel computed below refers to the window, so it can only index the capture if both
        // have the same size.
        Assert.Equal((platform.Window.Width, platform.Window.Height), (frame.Width, frame.Height));
        var launcher = play.Read(() => play.Player.guideLine!.Transform.Position);
        var rest = play.Pixel(new Vector2(launcher.X, launcher.Y));
        // Checked before GetPixel, so a ball outside the picture is reported as a range failure.
        Assert.InRange(rest.Y, 0, frame.Height - 1);
        Assert.InRange(rest.X, 0, frame.Width - 1);
        var (r, g, b, _) = frame.GetPixel(rest.X, rest.Y);
        // Each channel must exceed 200, which lets smoothed edges through: (230,230,230) passes,
        // (255,255,180) does not.
        Assert.True(r > 200 && g > 200 && b > 200, $"no white resting ball at {rest} in the {frame.Width}x{frame.Height} frame: ({r},{g},{b})");
    }
}
