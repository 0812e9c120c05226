using System.Numerics;
using static BrickVolley.Engine.Tests.Physics.PhysicsTestWorlds;

namespace BrickVolley.Engine.Tests.Physics;

public sealed class SeamAndTunnellingTests
{
    public static TheoryData<float, float, bool> SeamCases()
    {
        var data = new TheoryData<float, float, bool>();
        float[] offsets = [0f, 1e-7f, -1e-7f, 1e-6f, -1e-6f, 1e-5f, -1e-5f, 1e-4f, -1e-4f, 1e-3f, -0.02f, 0.05f];
        float[] angles = [270f, 300f, 240f, 200f, 340f, 359f];
        foreach (var offset in offsets)
        {
            foreach (var angle in angles)
            {
                data.Add(offset, angle, false);
                data.Add(offset, angle, true);
            }
        }

        return data;
    }

    /// <summary>
    /// Two touching boxes make one flat face; a ball landing on or near their seam must come off it as off one
    /// face: one contact, normal straight out, tangential speed untouched.
    /// </summary>
    [Theory]
    [MemberData(nameof(SeamCases))]
    public void Ball_hitting_the_seam_of_two_touching_boxes_reflects_as_off_one_face(float offsetFromSeam, float approachDegrees, bool verticalSeam)
    {
        var world = NewWorld();
        var half = new Vector2(0.35f, 0.35f);
        AddBrick(world, new Vector2(-0.35f, 0f), half);
        AddBrick(world, new Vector2(0.35f, 0f), half);
        AddBrick(world, new Vector2(1.05f, 0f), half);
        var velocity = FromAngle(approachDegrees, 15f);
        var contact = new Vector2(offsetFromSeam, 0.35f + BallRadius);
        var normal = Vector2.UnitY;
        if (verticalSeam)
        {
            // The same scene turned a quarter: boxes stacked, ball striking their shared side face.
            world = NewWorld();
            AddBrick(world, new Vector2(0f, -0.35f), half);
            AddBrick(world, new Vector2(0f, 0.35f), half);
            AddBrick(world, new Vector2(0f, 1.05f), half);
            velocity = new Vector2(-velocity.Y, velocity.X);
            contact = new Vector2(-0.35f - BallRadius, offsetFromSeam);
            normal = -Vector2.UnitX;
        }

        var (ball, _) = AddBall(world, contact - (velocity * 0.01f), velocity);
        world.Step(Step);

        AssertClose(Reflect(velocity, normal), world.GetVelocity(ball), 1e-4f, "velocity");
        var hit = Assert.Single(world.Events.ToArray());
        AssertClose(normal, hit.Normal, 1e-6f, "normal");
        Assert.InRange(world.GetVelocity(ball).Length(), 15f - 1e-5f, 15f + 1e-5f);
    }

    [Theory]
    [InlineData(200f, 0.005f, BallRadius)]
    [InlineData(200f, 0.0005f, 0.02f)]
    [InlineData(120f, 0.001f, BallRadius)]
    [InlineData(500f, 0.001f, 0.05f)]
    public void Fast_ball_never_passes_a_thin_wall(float speed, float wallHalfThickness, float radius)
    {
        var random = new Random(7);
        for (var trial = 0; trial < 200; trial++)
        {
            var world = NewWorld();
            AddBrick(world, Vector2.Zero, new Vector2(100f, wallHalfThickness));
            var angle = 30f + (120f * random.NextSingle());

            // Start anywhere within one step's travel below the wall, so impacts fall at every point of a step.
            var start = new Vector2((random.NextSingle() - 0.5f) * 2f, -wallHalfThickness - radius - (random.NextSingle() * speed * Step));
            var (ball, _) = AddBall(world, start, FromAngle(angle, speed), radius);
            for (var i = 0; i < 3; i++)
            {
                world.Step(Step);
                Assert.True(
                    world.GetPosition(ball).Y <= -wallHalfThickness - radius + 1e-4f,
                    $"trial {trial}: ball at {world.GetPosition(ball)} went through the wall");
            }

            Assert.True(world.GetVelocity(ball).Y < 0f, $"trial {trial}: ball did not bounce");
            Assert.Equal(speed, world.GetVelocity(ball).Length(), speed * 1e-6f);
        }
    }

    [Fact]
    public void Fast_ball_in_a_thin_walled_box_stays_inside_for_ten_seconds()
    {
        var world = NewWorld();
        var half = new Vector2(1.3f, 0.9f);
        AddWalls(world, half, thickness: 0.002f);
        var (ball, _) = AddBall(world, Vector2.Zero, FromAngle(37.3f, 200f));
        for (var i = 0; i < 500; i++)
        {
            world.Step(Step);
            var p = world.GetPosition(ball);
            Assert.InRange(p.X, -half.X + BallRadius - 1e-4f, half.X - BallRadius + 1e-4f);
            Assert.InRange(p.Y, -half.Y + BallRadius - 1e-4f, half.Y - BallRadius + 1e-4f);
        }

        Assert.Equal(200f, world.GetVelocity(ball).Length(), 1e-3f);
    }

    /// <summary>
    /// A channel a hair wider than the ball makes thousands of bounces per step; the bounce budget runs out
    /// and the ball must simply stop for the rest of the step, inside the channel, speed intact.
    /// </summary>
    [Fact]
    public void Bounce_budget_running_out_leaves_the_ball_inside_with_its_speed()
    {
        var world = NewWorld();
        world.MaxBouncesPerStep = 8;
        var gap = (2f * BallRadius) + 1e-4f;
        AddBrick(world, new Vector2(0f, (gap / 2f) + 0.5f), new Vector2(5f, 0.5f));
        AddBrick(world, new Vector2(0f, (-gap / 2f) - 0.5f), new Vector2(5f, 0.5f));
        var (ball, _) = AddBall(world, Vector2.Zero, FromAngle(60f, 15f));
        for (var i = 0; i < 50; i++)
        {
            world.Step(Step);
            Assert.InRange(world.Events.Length, 1, 8);
            Assert.InRange(MathF.Abs(world.GetPosition(ball).Y), 0f, (gap / 2f) - BallRadius + 1e-5f);
            Assert.Equal(15f, world.GetVelocity(ball).Length(), 1e-4f);
        }
    }
}
