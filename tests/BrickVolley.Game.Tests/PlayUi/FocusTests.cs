/*
 * Moves the host in and out of the background and steps frames, since the change is only checked
 * after a frame has run. Pause state, time scale, music gain and the count of pause events
 * together show what the game did. Leaving does two things, but coming back undoes only the music.
 */
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Tests.PlayUi;

/// <summary>The window going to the background pauses a game in progress and lowers the music.</summary>
public sealed class FocusTests
{
    [Fact]
    public void Losing_focus_pauses_and_lowers_the_music_and_focus_back_restores_only_the_music()
    {
        using var hud = HudFixture.Start();
        var music = SoundManager.Instance!.activeBGM;
        Assert.NotNull(music);
        Assert.Equal(1f, music.Gain);

        hud.Host.SetInBackground(true);
        hud.Host.Step();
        Assert.True(hud.Pause.isOn);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(BackgroundMusic.BackgroundGain, music.Gain);

        // Staying away does not open it again or record more pauses.
        hud.Host.Step(30);
        // Still one after 31 frames in the background, so the pause follows the change of focus
        // and not each frame spent away.
        Assert.Equal(1, hud.Analytics.Count(World.Key_Play_ClickPause));

        hud.Host.SetInBackground(false);
        hud.Host.Step();
        Assert.Equal(1f, music.Gain);
        Assert.True(hud.Pause.isOn);
        Assert.Equal(0f, Time.TimeScale);
    }

    /// <summary>
    /// The text only selects the setup and names the case in the test results.
    /// </summary>
    [Theory]
    [InlineData("paused already")]
    [InlineData("game over")]
    public void Losing_focus_leaves_an_open_popup_as_it_is(string state)
    {
        using var hud = HudFixture.Start();
        if (state == "game over")
        {
            hud.Game.GameOver();
        }
        else
        {
            hud.Pause.Open();
        }

        hud.Host.Step();
        // Taken after the popup is open, so an event from opening it is not mistaken for one
        // caused by losing focus.
        var pauses = hud.Analytics.Count(World.Key_Play_ClickPause);
        hud.Host.SetInBackground(true);
        hud.Host.Step();
        Assert.Equal(pauses, hud.Analytics.Count(World.Key_Play_ClickPause));
        Assert.Equal(state != "game over", hud.Pause.isOn);
    }
}
