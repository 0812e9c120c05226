/*
 * Drives the play scene through simulated keys and pointer input and checks the aim, the firing,
 * the ball return and the popups. Each test starts its own HudFixture, queues input on its Host
 * and then steps the Host, because the input takes effect in a stepped frame. Results are read
 * back from the guide line's rotation, the game's lock and continue flags, and the recorded sounds
 * and analytics events. Tests that fire a volley step on until the launcher can be aimed again,
 * which shows that the turn really ends.
 */
using System.Numerics;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Play;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Tests.PlayUi;

/// <summary>The play field from the keyboard, stepped frame by frame on the manual clock.</summary>
public sealed class KeyboardPlayTests
{
    /// <summary>
    /// The aim in degrees, read from the guide line's rotation: 0 at the start, positive after Left
    /// and negative after Right.
    /// </summary>
    private static float Aim(HudFixture hud) => hud.Player.guideLine!.Transform.Rotation;

    /// <summary>
    /// A plain tap is worth 1 degree and a tap with Shift 0.2, so three plain Left taps give 3.
    /// </summary>
    [Theory]
    [InlineData(Key.Left, false, 1, 1f)]
    [InlineData(Key.Right, false, 1, -1f)]
    [InlineData(Key.Left, true, 1, 0.2f)]
    [InlineData(Key.Right, true, 1, -0.2f)]
    [InlineData(Key.Left, false, 3, 3f)]
    public void Each_tap_of_an_arrow_turns_the_aim_by_one_step_and_shift_makes_it_fine(Key key, bool shift, int taps, float expected)
    {
        using var hud = HudFixture.Start();
        if (shift)
        {
            hud.Host.PressKey(Key.Shift);
        }

        for (var i = 0; i < taps; i++)
        {
            // One step follows each tap, so that each is handled in a frame of its own.
            hud.Host.TapKey(key);
            hud.Host.Step();
        }

        Assert.Equal(expected, Aim(hud), 3);
    }

    [Theory]
    [InlineData(false, 34.0f, 34.8f)] // 1 degree, then 45 degrees a second after a quarter-second delay
    [InlineData(true, 4.6f, 4.8f)]
    public void A_held_arrow_turns_on_smoothly_after_a_short_delay(bool shift, float low, float high)
    {
        using var hud = HudFixture.Start();
        if (shift)
        {
            // These tighter bounds replace the row's. The expected value is 0.2 for the press plus
            // 6 degrees a second for 0.75 s, 4.7 in all, with 0.01 s of slack either way.
            hud.Host.PressKey(Key.Shift);
            low = 0.2f + (6f * 0.74f);
            high = 0.2f + (6f * 0.76f);
        }

        hud.Host.PressKey(Key.Left);
        // Without Shift, one second gives 1 + 45 * 0.75 = 34.75 degrees, just inside the upper
        // bound of 34.8.
        hud.Host.RunFor(1f);
        Assert.InRange(Aim(hud), low, high);

        // Released, the aim stays put.
        hud.Host.ReleaseKey(Key.Left);
        var after = Aim(hud);
        hud.Host.Step(30);
        Assert.Equal(after, Aim(hud));
    }

    [Theory]
    [InlineData(Key.Left, DragRotation.MaxAngle)]
    [InlineData(Key.Right, -DragRotation.MaxAngle)]
    public void The_aim_stops_at_the_launchers_limits_and_the_guide_follows(Key key, float limit)
    {
        using var hud = HudFixture.Start();
        hud.Host.PressKey(key);
        // Unlimited, three seconds would turn the aim by 1 + 45 * 2.75, about 125 degrees, so only
        // the clamp can leave it at the limit.
        hud.Host.RunFor(3f);
        Assert.Equal(limit, Aim(hud), 3);

        // The guide casts along the turned launcher: its first segment leaves at the limit's angle.
        var line = hud.Player.guideLine!.lr1!;
        var (start, end) = (line.GetPosition(0), line.GetPosition(1));
        var direction = Vector2.Normalize(new Vector2(end.X - start.X, end.Y - start.Y));
        Assert.Equal(limit, DragRotation.RawAngle(direction), 1);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Space_or_enter_fires_where_the_keys_aimed_and_keys_wait_while_the_volley_flies(Key fire)
    {
        using var hud = HudFixture.Start();
        // Twenty taps of 1 degree make the 20 degrees that the launcher must hold after firing.
        for (var i = 0; i < 20; i++)
        {
            hud.Host.TapKey(Key.Left);
            hud.Host.Step();
        }

        hud.Host.TapKey(fire);
        hud.Host.Step();
        Assert.True(hud.Game.IsLock);
        Assert.Equal(20f, hud.Player.shotRot!.Transform.Rotation, 3);
        Assert.Equal(1, hud.Analytics.Count(World.Key_Play_LaunchBall));

        // While locked neither aiming nor firing does anything.
        hud.Host.TapKey(Key.Right);
        hud.Host.TapKey(Key.Space);
        hud.Host.Step();
        Assert.Equal(1, hud.Analytics.Count(World.Key_Play_LaunchBall));
        Assert.Equal(20f, hud.Player.shotRot!.Transform.Rotation, 3);
        Assert.True(hud.Play.StepUntilAimable(), "the volley never ended");
    }

    [Fact]
    public void R_calls_the_balls_home_only_while_the_return_button_is_shown_and_only_once()
    {
        using var hud = HudFixture.Start();
        // Before any launch the return button is not shown, so this press must leave no flag and
        // no event.
        hud.Host.TapKey(Key.R);
        hud.Host.Step();
        Assert.False(hud.Player.isReturnBall);
        Assert.Equal(0, hud.Analytics.Count(World.Key_Play_ClickCollect));

        hud.Play.Fire(15f);
        hud.Host.RunFor(0.15f);
        hud.Host.TapKey(Key.R);
        hud.Host.Step();
        // The second R comes one frame after the first and must add neither a sound nor an event.
        hud.Host.TapKey(Key.R);
        hud.Host.Step();

        Assert.True(hud.Player.isReturnBall);
        Assert.Equal(1, hud.Audio.Count(Sound.sound_play_common_sfx_ballcollect));
        Assert.Equal(1, hud.Analytics.Count(World.Key_Play_ClickCollect));
        Assert.True(hud.Play.StepUntilAimable(), "the recalled volley never ended");
    }

    [Fact]
    public void P_pauses_and_resumes_and_enter_presses_resume_without_firing()
    {
        using var hud = HudFixture.Start();
        hud.Host.TapKey(Key.P);
        hud.Host.Step();
        Assert.True(hud.Pause.isOn);
        Assert.Equal(0f, Time.TimeScale);

        hud.Host.TapKey(Key.P);
        hud.Host.Step();
        Assert.False(hud.Pause.isOn);
        Assert.Equal(1f, Time.TimeScale);

        // Enter on the open popup is its RESUME button, and that Enter fires nothing once the popup is gone.
        hud.Host.TapKey(Key.P);
        hud.Host.Step();
        // Frames still run while the time scale is 0, so the popup can finish its fade before
        // Enter is pressed.
        hud.Host.RunFor(0.3f);
        hud.Host.TapKey(Key.Enter);
        hud.Host.Step();
        Assert.False(hud.Pause.isOn);
        // The Enter that closed the popup must not also reach the launcher; an unlocked game and
        // no launch event show that it did not.
        Assert.False(hud.Game.IsLock);
        Assert.Equal(0, hud.Analytics.Count(World.Key_Play_LaunchBall));

        // While paused the arrows do not turn the aim behind the popup.
        hud.Host.TapKey(Key.P);
        hud.Host.Step();
        hud.Host.TapKey(Key.Left);
        hud.Host.Step();
        Assert.Equal(0f, Aim(hud));
    }

    [Fact]
    public void Enter_on_the_continue_popup_continues_once()
    {
        using var hud = HudFixture.Start();
        hud.Game.GameOver();
        Assert.True(hud.Host.StepUntil(() => hud.Continue.GameObject.ActiveSelf, 600), "the continue offer never came");
        hud.Host.RunFor(0.5f);

        // Two presses one frame apart: the second must not disturb the continued game, which still
        // has to unlock with the popup gone.
        hud.Host.TapKey(Key.Enter);
        hud.Host.Step();
        hud.Host.TapKey(Key.Enter);
        hud.Host.Step();
        Assert.True(hud.Game.isContinue);
        Assert.True(hud.Play.StepUntilAimable(), "the continued game never unlocked");
        Assert.False(hud.Continue.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("right-click")]
    [InlineData("escape")]
    public void A_drag_taken_back_fires_nothing_and_the_aim_returns_to_where_it_was(string how)
    {
        using var hud = HudFixture.Start();
        // The aim starts from 1 degree rather than 0, so that going back to the earlier aim can be
        // told from a plain reset.
        hud.Host.TapKey(Key.Left);
        hud.Host.Step();
        Assert.Equal(1f, Aim(hud), 3);

        var camera = Camera.Main!;
        // Pointer positions are given in world units and converted by the camera, so the drag does
        // not depend on the window's size in pixels.
        hud.Host.PointerDown(camera.WorldToScreenPoint(new Vector2(2f, 0f)));
        hud.Host.Step();
        hud.Host.PointerMove(camera.WorldToScreenPoint(new Vector2(3f, -1f)));
        hud.Host.Step();
        Assert.True(Aim(hud) < -20f);

        if (how == "escape")
        {
            // The escape case sends both the back press and the key. Together they must only
            // cancel the drag, without opening the pause popup.
            hud.Host.PressBack();
            hud.Host.TapKey(Key.Escape);
        }
        else
        {
            hud.Host.PressSecondary();
        }

        hud.Host.Step();
        // Letting go after the cancel must not launch, although a drag had been under way.
        hud.Host.PointerUp();
        hud.Host.Step();

        Assert.Equal(1f, Aim(hud), 3);
        Assert.False(hud.Game.IsLock);
        Assert.False(hud.Pause.isOn);
        Assert.Equal(0, hud.Analytics.Count(World.Key_Play_LaunchBall));

        // Escape with nothing held is the back key again.
        hud.Host.PressBack();
        hud.Host.Step();
        Assert.True(hud.Pause.isOn);
    }
}
