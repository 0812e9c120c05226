/*
 * Checks a ball's bounce within a single step: off faces, corners, circles and two walls at once,
 * with reduced restitution, and when it starts inside a brick. Each simulated test builds a fresh
 * world, places the ball, steps exactly once and compares velocity, and usually position or
 * events, with values worked out by hand. Reflect supplies the expected bounce, and CornerContact
 * and ShapeDistanceSquared supply the geometry of the box. Because the events are read after that
 * one step, a second step would spoil the counts.
 */
using System.Numerics;
using BrickVolley.Engine.Physics;
using static BrickVolley.Engine.Tests.Physics.PhysicsTestWorlds;

namespace BrickVolley.Engine.Tests.Physics;

/// <summary>
/// Each case is built backwards from the impact it should produce: the ball's centre at the moment of contact
/// and the surface normal there. The ball starts 0.01 s before that point, so the solver has to find the
/// impact inside one 0.02 s step and travel the remaining 0.01 s on the reflected velocity.
/// </summary>
public sealed class ReflectionTests
{
    private const float Speed = 15f;
    /// <summary>
    /// At speed 15 the ball starts 0.15 units short of the contact point.
    /// </summary>
    private const float BeforeImpact = 0.01f;
    private static readonly Vector2 BoxHalf = new(1f, 0.5f);

    /// <summary>
    /// The last number is the direction of travel, not the side the ball comes from: 270 falls
    /// straight down onto the top, and 181 skims it almost level. A new row must head into its
    /// surface.
    /// </summary>
    public static TheoryData<string, float, float> BoxCases => new()
    {
        // surface: "top", "bottom", "left", "right" take a position along the face; "corner" takes the normal's angle.
        { "top", 0f, 270f },
        { "top", 0.3f, 240f },
        { "top", -0.99f, 300f },
        { "top", 0.2f, 181f },
        { "bottom", 0.5f, 60f },
        { "left", 0.1f, 10f },
        { "right", -0.45f, 135f },
        { "right", 0.49f, 179f },
        { "corner", 45f, 225f },
        { "corner", 10f, 200f },
        { "corner", 80f, 260f },
        { "corner", 30f, 270f },
        { "corner", 60f, 180f },
        { "corner", 1f, 185f },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void Ball_reflects_off_box_faces_and_rounded_corners(string surface, float where, float approachDegrees)
    {
        // These are positions of the ball's centre, one radius out from the surface, because that
        // is where the centre is when the ball touches.
        var (contactCenter, normal) = surface switch
        {
            "top" => (new Vector2(where, BoxHalf.Y + BallRadius), Vector2.UnitY),
            "bottom" => (new Vector2(where, -BoxHalf.Y - BallRadius), -Vector2.UnitY),
            "left" => (new Vector2(-BoxHalf.X - BallRadius, where), -Vector2.UnitX),
            "right" => (new Vector2(BoxHalf.X + BallRadius, where), Vector2.UnitX),
            _ => CornerContact(where),
        };
        var velocity = FromAngle(approachDegrees, Speed);
        // Guards the table itself: a velocity pointing away from the surface would never produce
        // the expected impact, and the failure would look like a solver fault.
        Assert.True(Vector2.Dot(velocity, normal) < 0f, "test case must approach the surface");

        var world = NewWorld();
        var (_, brick) = AddBrick(world, Vector2.Zero, BoxHalf, owner: "brick");
        var (ball, ballCollider) = AddBall(world, contactCenter - (velocity * BeforeImpact), velocity, owner: "ball");
        world.Step(Step);

        var reflected = Reflect(velocity, normal);
        AssertClose(reflected, world.GetVelocity(ball), 1e-4f, "velocity");
        // The time left after the impact is spent on the reflected velocity, so a solver that
        // stopped at the contact point would fail here.
        AssertClose(contactCenter + (reflected * (Step - BeforeImpact)), world.GetPosition(ball), 1e-4f, "position");
        // The 5 is a number of decimal places, unlike the float tolerances passed to AssertClose.
        Assert.Equal(Speed, world.GetVelocity(ball).Length(), 5);

        // Exactly one event is allowed. The ball must be collider A although the brick was created
        // first, and the normal points from the brick towards the ball.
        var contact = Assert.Single(world.Events.ToArray());
        Assert.Equal(PhysicsEventKind.ContactBegin, contact.Kind);
        Assert.Equal(ballCollider, contact.ColliderA);
        Assert.Equal(brick, contact.ColliderB);
        Assert.Equal("ball", contact.OwnerA);
        Assert.Equal("brick", contact.OwnerB);
        AssertClose(normal, contact.Normal, 1e-4f, "normal");
        // The contact point lies on the box surface, one radius back from the ball's centre.
        AssertClose(contactCenter - (normal * BallRadius), contact.Point, 1e-4f, "point");
    }

    [Theory]
    [InlineData(0f, 200f)]
    [InlineData(30f, 250f)]
    [InlineData(100f, 300f)]
    [InlineData(170f, 330f)]
    [InlineData(270f, 45f)]
    public void Ball_reflects_off_a_static_circle(float normalDegrees, float approachDegrees)
    {
        const float obstacleRadius = 0.4f;
        var normal = FromAngle(normalDegrees, 1f);
        // With both centres on the line of the normal, the ball touches when they are the sum of
        // the radii apart.
        var contactCenter = normal * (obstacleRadius + BallRadius);
        var velocity = FromAngle(approachDegrees, Speed);
        Assert.True(Vector2.Dot(velocity, normal) < 0f, "test case must approach the surface");

        var world = NewWorld();
        var post = world.CreateBody(BodyType.Static, Vector2.Zero);
        world.AddCircle(post, obstacleRadius, Vector2.Zero, new ColliderOptions { Layer = BrickLayer });
        var (ball, _) = AddBall(world, contactCenter - (velocity * BeforeImpact), velocity);
        world.Step(Step);

        var reflected = Reflect(velocity, normal);
        AssertClose(reflected, world.GetVelocity(ball), 1e-4f, "velocity");
        AssertClose(contactCenter + (reflected * (Step - BeforeImpact)), world.GetPosition(ball), 1e-4f, "position");
        AssertClose(normal, Assert.Single(world.Events.ToArray()).Normal, 1e-4f, "normal");
    }

    [Theory]
    [InlineData(225f)]
    [InlineData(200f)]
    [InlineData(250f)]
    public void Ball_in_an_inner_corner_of_two_walls_bounces_off_both_within_one_step(float approachDegrees)
    {
        var world = NewWorld();
        AddWalls(world, new Vector2(1f, 1f));
        var velocity = FromAngle(approachDegrees, Speed);
        var corner = new Vector2(-1f + BallRadius, -1f + BallRadius);

        // Reaches both walls in the step: first one, then the other 0.003 s or less later.
        var (ball, _) = AddBall(world, corner - (velocity * 0.005f) + new Vector2(0.01f, 0.01f), velocity);
        world.Step(Step);

        // One wall flips x and the other flips y, so the velocity is fully reversed whichever is
        // hit first. At 225 degrees both impacts come together, and each must still raise its own
        // event.
        AssertClose(-velocity, world.GetVelocity(ball), 1e-4f, "velocity");
        Assert.Equal(2, Count(world, PhysicsEventKind.ContactBegin));
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(0f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    public void Restitution_below_one_scales_the_normal_speed_only(float restitution, float brickRestitution)
    {
        var world = NewWorld();
        var brick = world.CreateBody(BodyType.Static, Vector2.Zero);
        world.AddBox(brick, BoxHalf, Vector2.Zero, new ColliderOptions { Layer = BrickLayer, Restitution = brickRestitution });
        var velocity = new Vector2(3f, -4f);
        var body = world.CreateBody(BodyType.Dynamic, new Vector2(0f, 0.6f + (4f * BeforeImpact)));
        world.AddCircle(body, BallRadius, Vector2.Zero, new ColliderOptions { Layer = BallLayer, Restitution = restitution });
        world.SetVelocity(body, velocity);
        world.Step(Step);

        // The two coefficients multiply: 0.8 and 0.5 give 0.4, so (3, -4) leaves as (3, 1.6). The
        // sideways 3 is untouched, and a zero on either side leaves no upward speed.
        var e = restitution * brickRestitution;
        AssertClose(new Vector2(3f, 4f * e), world.GetVelocity(body), 1e-5f, "velocity");
    }

    [Fact]
    public void Default_collider_options_bounce_perfectly()
    {
        // The default of a struct has zeroed fields and runs no initialiser, so Restitution must
        // read as 1 even from zeroed storage.
        Assert.Equal(1f, default(ColliderOptions).Restitution);
        Assert.Equal(0.25f, new ColliderOptions { Restitution = 0.25f }.Restitution);
    }

    /// <summary>
    /// A brick teleported onto a ball (rows move by tween, not by sweep) leaves the ball inside it. The ball
    /// must leave by the shortest way, bounce only if it was heading further in, and be clear after the step.
    /// </summary>
    [Theory]
    [InlineData(0.2f, -0.45f, 0f, 15f, 0f, -1f, true)]
    [InlineData(0.2f, -0.45f, 0f, -15f, 0f, -1f, false)]
    [InlineData(0.95f, 0.1f, -15f, 1f, 1f, 0f, true)]
    [InlineData(-0.3f, 0.55f, 3f, -14f, 0f, 1f, true)]
    [InlineData(0f, 0f, 0f, 15f, 0f, 1f, false)]
    [InlineData(1.05f, 0.55f, -10f, -10f, 0.7071f, 0.7071f, true)]
    public void Ball_left_inside_a_solid_is_pushed_out_the_short_way(float x, float y, float vx, float vy, float nx, float ny, bool bounces)
    {
        var world = NewWorld();
        // The brick starts well away at y = 10 and is moved over the ball with no step in between,
        // so the step begins with the overlap already there.
        var (brickBody, _) = AddBrick(world, new Vector2(0f, 10f), BoxHalf, BodyType.Kinematic);
        var velocity = new Vector2(vx, vy);
        var (ball, _) = AddBall(world, new Vector2(x, y), velocity);
        world.SetPosition(brickBody, Vector2.Zero);
        world.Step(Step);

        var normal = new Vector2(nx, ny);
        // From (0.2, -0.45) the bottom face is only 0.05 away, so the way out is down. Moving up
        // at 15 the ball must reflect; already moving down it keeps its velocity and raises no
        // contact event. At the exact centre top and bottom are equally near, and the expected way
        // out is up.
        var expectedVelocity = bounces ? Reflect(velocity, normal) : velocity;
        AssertClose(expectedVelocity, world.GetVelocity(ball), 1e-3f, "velocity");
        Assert.Equal(bounces ? 1 : 0, Count(world, PhysicsEventKind.ContactBegin));
        var q = world.GetPosition(ball);
        // The distance is zero while the centre is inside the box, so that case fails the check
        // too.
        var clearance = MathF.Sqrt(ShapeDistanceSquared(q, BoxHalf));
        Assert.True(clearance >= BallRadius - 1e-5f, $"ball still inside at {q}");
        Assert.Equal(velocity.Length(), world.GetVelocity(ball).Length(), 1e-4f);
    }

    /// <summary>
    /// Squared distance from a point to a box centred on the origin, clamped to zero on each axis
    /// within the box's extent. For q = (1.3, 0.9) and half (1, 0.5) the parts are 0.3 and 0.4,
    /// giving 0.25.
    /// </summary>
    private static float ShapeDistanceSquared(Vector2 q, Vector2 half)
    {
        var dx = MathF.Max(MathF.Abs(q.X) - half.X, 0f);
        var dy = MathF.Max(MathF.Abs(q.Y) - half.Y, 0f);
        return (dx * dx) + (dy * dy);
    }

    /// <summary>
    /// Covers the top right corner only, so the angle must lie between 0 and 90 degrees; beyond
    /// that the nearest point would be on a face and the normal would be wrong.
    /// </summary>
    private static (Vector2 Center, Vector2 Normal) CornerContact(float normalDegrees)
    {
        var normal = FromAngle(normalDegrees, 1f);
        return (BoxHalf + (normal * BallRadius), normal);
    }
}
