/*
 * Plays seeded volleys of 30 balls through the real physics and checks every moving ball after
 * each step. The condition passed to StepUntil does double duty: it asserts speed, position and
 * direction on each call, and tells when the volley is over. The lowest vertical share is gathered
 * over the whole run and judged once at the end.
 */
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Game.Play;
using Xunit.Abstractions;

namespace BrickVolley.Game.Tests.Play;

public sealed class BallPhysicsTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_ball_keeps_its_speed_stays_in_the_field_and_comes_home(int seed)
    {
        using var play = PlayFixture.Load().Started();
        // Angles and field draw from separate generators, so a change in how often the field draws
        // leaves the angles alone.
        var random = new Random(seed);
        play.Field.Random = new Random(seed);
        const float launchSpeed = 1.5f / PlayLayout.BallMass;
        // 1 is the largest possible share, a ball flying straight up or down, so contacts can only
        // lower it.
        var leastVertical = 1f;
        for (var volley = 0; volley < 12 && !play.Game.isGameOver; volley++)
        {
            play.Player.ballMaxCount = play.Player.ballCount = 30;
            var firedAt = play.Host.Clock.Time;
            // Maps a draw from 0 up to 1 to an angle from -83 up to 83 degrees: 0.25 gives -41.5.
            play.Fire((random.NextSingle() * 166f) - 83f);
            var ended = play.Host.StepUntil(
                () =>
                {
                    foreach (var ball in play.Player.activeBall)
                    {
                        // Balls with their collider off or without a body aren't in flight, so the
                        // rules below don't apply to them.
                        if (!ball.GetComponent<CircleCollider2D>()!.Enabled || ball.rb is null)
                        {
                            continue;
                        }

                        var v = ball.rb.Velocity;
                        var p = ball.Transform.Position;
                        Assert.Equal(launchSpeed, v.Length(), 2);
                        Assert.InRange(p.X, -PlayLayout.HalfWidth, PlayLayout.HalfWidth);
                        Assert.InRange(p.Y, PlayLayout.BottomLine - PlayLayout.BottomTriggerDepth, PlayLayout.TopWall);
                        if (ball.isDestoryOn)
                        {
                            leastVertical = MathF.Min(leastVertical, MathF.Abs(v.Y) / v.Length());
                        }
                    }

                    return !play.Game.IsLock || play.Game.isGameOver;
                },
                60 * 60);
            Assert.True(ended, $"volley {volley} still had balls in flight after a minute");
            output.WriteLine($"volley {volley}: {play.Host.Clock.Time - firedAt:0.00} s until aimable again");
        }

        output.WriteLine($"least vertical share after a contact: {leastVertical:0.0000}");
        Assert.True(leastVertical >= Ball.MinVerticalShare - 1e-3f, $"a ball flew at {leastVertical} of its speed vertically");
    }
}
