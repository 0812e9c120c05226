/*
 * Checks when the play field is open for aiming and firing. IsLock is the combined state and
 * isLock only the explicit switch behind it, so IsLock can be true with the switch off. The tests
 * load the scene through PlayFixture, step the host through the start routine, a volley or a turn
 * change, and read the lock between frames.
 */
using BrickVolley.Game.Play;

namespace BrickVolley.Game.Tests.Play;

public sealed class TurnLockTests
{
    [Fact]
    public void The_field_stays_locked_through_the_start_routine_and_opens_with_the_first_row_in_place()
    {
        using var play = PlayFixture.Load();
        Assert.True(play.Game.IsLock);
        var opened = -1f;
        Assert.True(play.Host.StepUntil(() => !play.Game.IsLock, 240));
        opened = play.Host.Clock.Time;

        // 0.01 s before the first row and 0.5 s after it, at frame granularity.
        Assert.InRange(opened, 0.51f, 0.51f + (3f / 60f));
        Assert.Single(play.Field.blockGroups);
        Assert.True(play.Game.isStart);
        Assert.False(play.Game.isLock);
    }

    [Fact]
    public void The_field_stays_locked_while_any_ball_is_in_flight_even_with_the_explicit_lock_off()
    {
        using var play = PlayFixture.Load().Started();
        // Both counts are set together: ballCount is what is left to fire, ballMaxCount what the
        // player owns.
        play.Player.ballMaxCount = play.Player.ballCount = 3;
        play.Fire(25f);
        play.Host.Step(5);
        Assert.NotEmpty(play.Player.activeBall);
        // With the switch off, only the balls in flight can still hold the field locked.
        play.Game.isLock = false;
        Assert.True(play.Game.IsLock);

        // A second release during the volley fires nothing more: never more than the three balls in flight.
        play.Player.ShotBall();
        var most = 0;
        for (var i = 0; i < 30; i++)
        {
            play.Host.Step();
            most = Math.Max(most, play.Player.activeBall.Count);
        }

        // The lower bound shows that balls were really in flight while counting; without it the
        // upper bound could pass on an empty field.
        Assert.InRange(most, 1, 3);
    }

    [Fact]
    public void After_the_volley_the_turn_advances_the_field_moves_down_and_aiming_opens_again()
    {
        using var play = PlayFixture.Load().Started();
        var firstRow = play.Field.blockGroups[0];
        play.Fire(-30f);
        Assert.True(play.StepUntilAimable(), "the turn never ended");
        Assert.Equal(2, play.Game.turnCount);
        Assert.Equal(0, play.Game.turnScore);
        Assert.Equal(0, play.Game.comboCount);
        Assert.Equal(2, play.Field.blockGroups.Count);
        Assert.Same(firstRow, play.Field.blockGroups[0]);
        Assert.Equal(1, firstRow.id);
        Assert.Equal(PlayLayout.LineY(1), firstRow.Transform.Position.Y, 3);
        Assert.Equal(0, play.Field.blockGroups[1].id);
    }

    [Fact]
    public void A_press_and_release_on_the_field_fires_a_volley_only_once_the_field_is_open()
    {
        using var play = PlayFixture.Load();
        var camera = BrickVolley.Engine.Rendering.Camera.Main!;
        var at = camera.WorldToScreenPoint(new System.Numerics.Vector2(-1f, 0f));
        // This press and release come while the start routine still holds the lock, so they must
        // not fire, nor be remembered and fired later.
        play.Host.PointerDown(at);
        play.Host.Step();
        play.Host.PointerUp();
        play.Host.Step();
        Assert.Empty(play.Player.activeBall);

        play.Started();
        play.Host.PointerDown(at);
        play.Host.Step();
        play.Host.PointerUp();
        play.Host.Step(2);
        Assert.NotEmpty(play.Player.activeBall);
        // The pointer was left of the middle, and positive rotation aims to the left.
        Assert.True(play.Player.shotRot!.Transform.Rotation > 0f);
    }
}
