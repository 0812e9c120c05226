/*
 * Exercises the play HUD's controller: fitting the camera to the window, counting up the score,
 * the ball and turn labels, the recall button, the lucky bonus and the back key. Tests call the
 * controller or press a key, then step the host, since animations and key handling only advance
 * with frames. Log lines and recorded sounds or analytics events show how often something really
 * happened, which the visible state alone cannot.
 */
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Audio;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Tests.PlayUi;

public sealed class CtrUITests
{
    /// <summary>
    /// A ratio between two bands takes the wider one: 1080 by 2250 is 0.48, between 9:19 and
    /// 9:18.5, and gets 7.4. Anything wider than 9:16, such as 0.75, keeps 6.4.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 6.4f, "<color=red>9:16</color> : 0.5625")]
    [InlineData(1080, 2340, 7.8f, "<color=red>9:19.5</color> : 0.46153846")]
    [InlineData(1080, 2160, 7.2f, "<color=red>9:18</color> : 0.5")]
    [InlineData(1080, 2220, 7.4f, "<color=red>9:18.5</color> : 0.4864865")]
    [InlineData(1080, 2280, 7.6f, "<color=red>9:19</color> : 0.47368422")]
    [InlineData(1080, 2250, 7.4f, "<color=red>9:18.5</color> : 0.48")]
    [InlineData(1200, 1600, 6.4f, "<color=red>9:16</color> : 0.75")]
    public void The_camera_size_follows_the_screen_band_and_the_band_is_logged(int width, int height, float size, string logLine)
    {
        using var hud = HudFixture.Start();
        hud.Host.Window.Width = width;
        hud.Host.Window.Height = height;
        // Capturing starts after the scene is up, so the line found comes from the explicit call
        // below.
        using var log = Log.Capture();

        hud.Ui.SetResolutionScreen();

        Assert.Equal(size, hud.Ui.mainCamera!.OrthographicSize);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message == logLine);
    }

    [Fact]
    public void A_window_narrower_than_every_phone_band_still_shows_the_whole_field_width()
    {
        using var hud = HudFixture.Start();
        hud.Host.Window.Width = 360;
        hud.Host.Window.Height = 960;
        using var log = Log.Capture();

        hud.Ui.SetResolutionScreen();

        var camera = hud.Ui.mainCamera!;
        // The log still names the narrowest band, although the size goes beyond that band's 7.8.
        Assert.Contains(log.Entries, e => e.Message == "<color=red>9:19.5</color> : 0.375");
        Assert.True(camera.OrthographicSize > 7.8f);
        // Size times aspect is half the visible width. At 7.8 it would be only 2.925, so the size
        // must rise to about 9.39 to show 3.52.
        Assert.Equal(3.52f, camera.OrthographicSize * 0.375f, 3);
    }

    [Fact]
    public void A_resized_window_fits_the_camera_again()
    {
        using var hud = HudFixture.Start();
        Assert.Equal(6.4f, hud.Ui.mainCamera!.OrthographicSize);

        // The ratio is now 9:19.5. Nothing calls SetResolutionScreen here, so the next frame has
        // to notice the change.
        hud.Host.Window.Width = 540;
        hud.Host.Window.Height = 1170;
        hud.Host.Step();

        Assert.Equal(7.8f, hud.Ui.mainCamera.OrthographicSize);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1234)]
    public void A_turns_points_are_added_with_a_count_up_that_ends_on_the_score(int points)
    {
        using var hud = HudFixture.Start();
        var manager = PlayManager.Instance!;
        manager.score = 500;
        // The count-up can never produce this text, so its disappearance proves the label was
        // written even when zero points are added.
        hud.Ui.textScore!.Content = "stale";

        hud.Ui.AddScore(points);

        // The score itself changes at once; only the label takes time to catch up.
        Assert.Equal(500 + points, manager.score);
        Assert.True(hud.Ui.IsScoreAnimating);
        hud.Host.RunFor(0.25f);
        var halfway = hud.Ui.textScore.Content;
        Assert.NotEqual("stale", halfway);
        hud.Host.RunFor(0.35f);
        Assert.False(hud.Ui.IsScoreAnimating);
        Assert.Equal(World.ChangeCountFormat(500 + points), hud.Ui.textScore.Content);
        // With zero points the halfway text already equals the final one, so only a real gain can
        // show a difference.
        if (points > 0)
        {
            Assert.NotEqual(World.ChangeCountFormat(500 + points), halfway);
        }
    }

    /// <summary>
    /// The count is written without digit grouping, as 1500 shows.
    /// </summary>
    [Theory]
    [InlineData(1, "x1")]
    [InlineData(37, "x37")]
    [InlineData(1500, "x1500")]
    public void The_ball_count_reads_x_and_the_count(int count, string text)
    {
        using var hud = HudFixture.Start();
        hud.Ui.SetBallCount(count);
        Assert.Equal(text, hud.Ui.textBallCount!.Text);
        hud.Ui.SetTurn(count);
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.Ui.textTurn!.Content);
    }

    [Fact]
    public void The_return_all_button_shows_with_the_volley_and_a_second_press_is_ignored()
    {
        using var hud = HudFixture.Start();
        var button = hud.Ui.btnReturnBall!.Transform;
        // The button is hidden by a zero scale, so the scale is what tells whether it shows.
        Assert.Equal(0f, button.LocalScale.X);

        hud.Play.Fire(15f);
        hud.Host.RunFor(0.15f);
        Assert.Equal(1f, button.LocalScale.X, 3);

        hud.Ui.Click_ReturnBall();
        // Pressed again before any frame runs, so the first press must block the second
        // immediately.
        hud.Ui.Click_ReturnBall();
        hud.Host.Step();

        Assert.Equal(1, hud.Audio.Count(Sound.sound_play_common_sfx_ballcollect));
        Assert.Equal(1, hud.Analytics.Count(World.Key_Play_ClickCollect));
        Assert.Equal(0f, button.LocalScale.X);
        Assert.True(hud.Play.StepUntilAimable(), "the recalled volley never ended");
    }

    [Fact]
    public void The_lucky_bonus_starts_once_per_volley_and_again_in_the_next()
    {
        using var hud = HudFixture.Start();
        using var log = Log.Capture();

        hud.Ui.LuckyBonus();
        hud.Ui.LuckyBonus();
        hud.Host.Step(2);
        Assert.Equal(1, LuckyLines(log));
        Assert.Equal(Points.Lucky, hud.Game.turnScore);

        // The banner has finished by now, so the next call is refused because of the volley, not
        // because the presentation is still running.
        hud.Host.RunFor(1.6f);
        hud.Ui.LuckyBonus();
        Assert.Equal(1, LuckyLines(log));

        // This is what allows the lucky bonus again; without it the count would stay at one.
        hud.Ui.NextTurnReady();
        hud.Ui.LuckyBonus();
        Assert.Equal(2, LuckyLines(log));
    }

    [Fact]
    public void The_back_key_toggles_the_pause_popup_once_per_press()
    {
        using var hud = HudFixture.Start();

        hud.Host.PressBack();
        hud.Host.Step();
        Assert.True(hud.Pause.isOn);
        // One press must not be read again on later frames, which would close the popup.
        hud.Host.Step(5);
        Assert.True(hud.Pause.isOn);

        hud.Host.PressBack();
        hud.Host.Step();
        Assert.False(hud.Pause.isOn);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Counts exact matches only, so other log lines that mention the word are left out.
    /// </summary>
    private static int LuckyLines(LogCapture log)
    {
        var count = 0;
        foreach (var entry in log.Entries)
        {
            if (entry.Message == "Lucky")
            {
                count++;
            }
        }

        return count;
    }
}
