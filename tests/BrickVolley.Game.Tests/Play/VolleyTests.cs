/*
 * Follows volleys through the play scene: launch timing, the landing that fixes the next launcher
 * position, the recall of all balls, and pickups that add a ball. Each test starts a PlayFixture,
 * sets the ball counts where it needs more than one ball, fires, and steps the host until the
 * state it wants appears. Player holds the state being watched: ballCount falls with each launch
 * and is restored when the volley is gathered, activeBall lists the balls in play, and
 * nextPosition is where the next volley starts.
 */
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Game.Play;

namespace BrickVolley.Game.Tests.Play;

public sealed class VolleyTests
{
    /// <summary>
    /// The longest a launch can slip past its due time, since the host moves on in whole frames.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(12)]
    public void Balls_leave_every_35_ms_and_the_turn_cannot_end_before_the_volley_has_been_fired(int balls)
    {
        using var play = PlayFixture.Load().Started();
        play.Player.ballMaxCount = play.Player.ballCount = balls;
        var launches = new List<float>();
        // Stays negative until the turn ends, which also stops the loop. If the turn never ends
        // within 600 frames, the value fails the check on elapsed time.
        var turnEnded = -1f;
        var fired = play.Host.Clock.Time;
        play.Fire(10f);
        for (var frame = 0; frame < 600 && turnEnded < 0f; frame++)
        {
            // Every ball is taken home the moment it leaves, so only the volley's own timing holds the turn.
            while (launches.Count < balls && play.Player.ballCount == balls - launches.Count - 1)
            {
                // A launch lowers ballCount by one: with five balls the first is noted at a count
                // of 4, the next at 3. The bound on launches stops the noting before the count
                // rises again.
                launches.Add(play.Host.Clock.Time);
            }

            // Walked from the end, so the remaining indexes stay valid if Reset takes a ball out
            // of the list.
            for (var i = play.Player.activeBall.Count - 1; i >= 0; i--)
            {
                play.Player.activeBall[i].Reset();
            }

            if (play.Game.turnCount == 2)
            {
                turnEnded = play.Host.Clock.Time;
            }

            play.Host.Step();
        }

        Assert.Equal(balls, launches.Count);
        var spread = launches[^1] - launches[0];
        // Five balls have four gaps, so at 0.035 s each the spread is at least 0.14 s, and at most
        // about 0.207 s with a frame of slip per gap. One ball gives a spread of 0.
        Assert.InRange(spread, ((balls - 1) * Player.BallGap) - 1e-4f, ((balls - 1) * (Player.BallGap + Frame)) + 1e-4f);

        // The turn check starts (n + 1) gaps after the first ball; gathering then waits 0.15 s before the turn ends.
        Assert.True(turnEnded - fired >= ((balls + 1) * Player.BallGap) + 0.15f - 1e-4f, $"turn ended after {turnEnded - fired} s");
        Assert.Equal(balls, play.Player.ballCount);
    }

    [Fact]
    public void The_first_ball_down_fixes_the_launcher_and_the_later_ones_fly_to_it()
    {
        using var play = PlayFixture.Load().Started();
        play.Player.ballMaxCount = play.Player.ballCount = 6;
        play.Fire(35f);
        // isFirst turns true with the first landing, and from then on nextPosition must not change
        // for the rest of the turn.
        Assert.True(play.Host.StepUntil(() => play.Player.isFirst, 60 * 30));
        var fixedAt = play.Player.nextPosition;
        Assert.Equal(PlayLayout.BottomLine, fixedAt.Y);
        Assert.Equal(fixedAt.X, play.Player.guideLine!.Transform.Position.X, 4);
        Assert.Equal(0f, play.Player.guideLine.Transform.Rotation);
        Assert.True(play.Player.center!.ActiveSelf);

        Ball? homing = null;
        Assert.True(play.Host.StepUntil(
            () =>
            {
                // A ball flying home has its collider switched off, which tells it from one still
                // bouncing.
                homing = play.Player.activeBall.Find(static b => !b.GetComponent<CircleCollider2D>()!.Enabled);
                return homing is not null;
            },
            60 * 30));
        play.Host.RunFor(0.2f);
        Assert.True(homing!.isReset);
        Assert.Equal(fixedAt.X, homing.Transform.Position.X, 3);
        Assert.Equal(fixedAt.Y, homing.Transform.Position.Y, 3);

        Assert.True(play.StepUntilAimable(), "the turn never ended");
        // Checked again after the turn, because the later balls landed elsewhere and must not have
        // moved the launcher.
        Assert.Equal(fixedAt, play.Player.nextPosition);
        Assert.Equal(fixedAt.X, play.Player.guideLine.Transform.Position.X, 4);
    }

    [Fact]
    public void Return_all_before_any_landing_keeps_the_launcher_where_it_was_and_fires_no_more()
    {
        using var play = PlayFixture.Load().Started();
        play.Player.ballMaxCount = play.Player.ballCount = 10;
        var before = play.Player.guideLine!.Transform.Position;
        play.Fire(15f);
        // Six frames are 0.1 s, enough for a few launches at 35 ms but not for all ten, so the
        // recall arrives in the middle of the firing.
        play.Host.Step(6);
        Assert.False(play.Player.isFirst);
        var launched = 10 - play.Player.ballCount;
        Assert.InRange(launched, 1, 9);
        var inFlight = play.Player.activeBall.Count;
        Assert.Equal(launched, inFlight);
        play.Player.isReturnBall = true;
        play.Player.ReturnBall();

        // Until the turn ends, no ball may leave: the count of balls at hand never drops and none joins the
        // volley (the count only rises, back to ten, when the recalled balls are gathered).
        var atHand = play.Player.ballCount;
        for (var frame = 0; frame < 60 * 10 && play.Game.IsLock; frame++)
        {
            play.Host.Step();
            Assert.True(play.Player.ballCount >= atHand, $"a ball was fired {frame + 1} frames after the recall: {play.Player.ballCount} at hand, {atHand} before");
            Assert.True(play.Player.activeBall.Count <= inFlight, $"{play.Player.activeBall.Count} balls in the volley after the recall, {inFlight} before");
            // The floor rises with the count, so a ball fired after some were gathered would be
            // caught as well.
            atHand = play.Player.ballCount;
        }

        Assert.True(play.StepUntilAimable(), "the turn never ended after the recall");
        // No ball had landed to choose a new place, so the launcher must stay where it fired from.
        Assert.Equal(before.X, play.Player.guideLine.Transform.Position.X, 5);
        Assert.Equal(before, play.Player.nextPosition);
        Assert.Equal(10, play.Player.ballCount);
        Assert.Equal(10, play.Player.ballMaxCount);
        Assert.Equal(2, play.Game.turnCount);
    }

    [Fact]
    public void A_ball_already_flying_home_is_recycled_once_when_everything_is_recalled()
    {
        // Declared before the scene, so it also covers loading and is disposed after it. Only the
        // pool error is searched for, so other entries do no harm.
        using var log = Log.Capture();
        using var play = PlayFixture.Load().Started();
        play.Player.ballMaxCount = play.Player.ballCount = 8;
        play.Fire(40f);
        Ball? homing = null;
        Assert.True(play.Host.StepUntil(
            () =>
            {
                // The collider is off but isReset is not yet set, so the ball is on its way and
                // has not arrived. The recall then reaches a ball that already has a return under
                // way.
                homing = play.Player.activeBall.Find(static b => !b.GetComponent<CircleCollider2D>()!.Enabled && !b.isReset);
                return homing is not null;
            },
            60 * 30));
        play.Player.isReturnBall = true;
        play.Player.ReturnBall();
        play.Host.RunFor(0.5f);
        Assert.True(homing!.isReset);
        Assert.False(homing.GameObject.ActiveSelf);
        Assert.Empty(play.Player.activeBall);
        // Returning a ball to its pool twice logs this error, so its absence shows that the ball
        // was recycled once.
        Assert.DoesNotContain(log.Entries, static e => e.Message.Contains("couldn't find Pool", StringComparison.Ordinal));
        Assert.True(play.StepUntilAimable());
    }

    [Fact]
    public void A_collected_pickup_adds_its_ball_only_when_the_volley_is_over()
    {
        using var play = PlayFixture.Load().Started();
        // Single throws unless the first row holds exactly one pickup, which the aim below depends
        // on.
        var pickup = play.Field.blockGroups[0].blockBases.OfType<BlockBall>().Single();
        play.Host.RunFor(0.3f);
        var from = play.Player.guideLine!.Transform.Position;
        play.Fire(AimMath.Towards(from, pickup.Transform.Position));
        Assert.True(play.Host.StepUntil(() => play.Player.addBallBlock.Count == 1, 60 * 10), "the pickup was never collected");
        Assert.Equal(1, play.Player.ballMaxCount);
        // The pickup leaves its row and loses its collider when it is hit, so it can be neither
        // hit again nor counted with the row, while the gained ball waits in addBallBlock.
        Assert.DoesNotContain(pickup, play.Field.blockGroups[0].blockBases);
        Assert.False(pickup.GetComponent<CircleCollider2D>()!.Enabled);

        Assert.True(play.StepUntilAimable(), "the turn never ended");
        Assert.Equal(2, play.Player.ballMaxCount);
        Assert.Equal(2, play.Player.ballCount);
        Assert.Empty(play.Player.addBallBlock);
        Assert.True(pickup.isDestory);
        Assert.Equal("+1", play.Player.textGetBallCount!.Text);

        // The next volley fires both.
        play.Fire(-20f);
        // Two balls need one gap of 35 ms, well within these six frames of 0.1 s.
        play.Host.Step(6);
        Assert.Equal(0, play.Player.ballCount);
    }

    [Fact]
    public void The_gained_balls_label_rises_half_a_unit_and_then_fades_out_evenly_over_a_second()
    {
        using var play = PlayFixture.Load().Started();
        var pickup = play.Field.blockGroups[0].blockBases.OfType<BlockBall>().Single();
        play.Host.RunFor(0.3f);
        play.Fire(AimMath.Towards(play.Player.guideLine!.Transform.Position, pickup.Transform.Position));
        var label = play.Player.textGetBallCount!;
        Assert.True(play.Host.StepUntil(() => label.Alpha >= 1f, 60 * 20), "the gained-balls label never showed");
        // Read as the starting height of the label; the rise is measured from here.
        var shownAt = play.Player.nextPosition.Y;

        // The rise takes 0.2 s; the fade starts 0.2 s after the label shows and runs linearly for 1 s.
        play.Host.RunFor(0.2f + 0.5f);
        // 0.7 s after showing, the rise is done and 0.5 s of the fade has run, so about half the
        // alpha is left. A further 0.25 s leaves about a quarter. The margin of 0.05 equals three
        // frames of the fade.
        Assert.Equal(shownAt + 0.5f, label.Transform.Position.Y, 3);
        Assert.InRange(label.Alpha, 0.45f, 0.55f);
        play.Host.RunFor(0.25f);
        Assert.InRange(label.Alpha, 0.2f, 0.3f);
    }
}
