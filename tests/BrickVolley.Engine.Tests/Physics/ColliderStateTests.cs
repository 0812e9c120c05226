/*
 * Checks how the physics world treats collider state, layers, handles, arguments and impulses.
 * Each test builds a fresh world with helpers from PhysicsTestWorlds, changes it through the
 * world's methods, advances it with fixed calls to Step and then reads positions, velocities or
 * events back. Collisions are judged mostly by the sign of the ball's vertical velocity: a ball
 * sent up at 15 that ends with a negative Y speed has bounced. Bodies and colliders are reached
 * only through handles, and refused calls answer with false or a None handle.
 */
using System.Numerics;
using BrickVolley.Engine.Physics;
using static BrickVolley.Engine.Tests.Physics.PhysicsTestWorlds;

namespace BrickVolley.Engine.Tests.Physics;

public sealed class ColliderStateTests
{
    [Fact]
    public void Disabled_wall_lets_the_ball_through_and_reenabled_wall_bounces_it()
    {
        var world = NewWorld();
        var (_, wall) = AddBrick(world, new Vector2(0f, 1f), new Vector2(3f, 0.1f));
        var (ball, _) = AddBall(world, Vector2.Zero, new Vector2(0f, 15f));
        world.SetColliderEnabled(wall, false);
        Assert.False(world.IsColliderEnabled(wall));
        // Events are read after each step, not once at the end, so a contact in any single step is
        // caught.
        for (var i = 0; i < 10; i++)
        {
            world.Step(Step);
            Assert.Empty(world.Events.ToArray());
        }

        // The ball has to be clear above the wall, which is centred at y = 1, before the wall is
        // switched on again. The second half then tests a hit from above and not an overlap.
        Assert.True(world.GetPosition(ball).Y > 2f);
        world.SetColliderEnabled(wall, true);
        world.SetVelocity(ball, new Vector2(0f, -15f));
        for (var i = 0; i < 10; i++)
        {
            world.Step(Step);
        }

        Assert.True(world.GetVelocity(ball).Y > 0f);
        // Together with the upward velocity, this shows that the ball turned back above the wall
        // and did not pass through it.
        Assert.True(world.GetPosition(ball).Y > 1.2f);
    }

    /// <summary>
    /// The rule is set as (ball, brick) but queried as (brick, ball), so the matrix must be
    /// symmetric. The ball then flies at the brick: with the pair enabled its Y velocity turns
    /// negative, with the pair disabled it keeps flying up.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Layer_matrix_decides_whether_ball_and_brick_collide(bool collide, bool expectBounce)
    {
        var world = NewWorld();
        world.SetLayerCollision(BallLayer, BrickLayer, collide);
        Assert.Equal(collide, world.LayersCollide(BrickLayer, BallLayer));
        AddBrick(world, new Vector2(0f, 1f), new Vector2(3f, 0.1f));
        var (ball, _) = AddBall(world, Vector2.Zero, new Vector2(0f, 15f));
        for (var i = 0; i < 10; i++)
        {
            world.Step(Step);
        }

        Assert.Equal(expectBounce, world.GetVelocity(ball).Y < 0f);
    }

    /// <summary>
    /// Two balls approach head-on along the x axis and must cross without an event.
    /// </summary>
    [Fact]
    public void Balls_pass_through_each_other()
    {
        var world = NewWorld();
        var (a, _) = AddBall(world, new Vector2(-1f, 0f), new Vector2(15f, 0f));
        var (b, _) = AddBall(world, new Vector2(1f, 0f), new Vector2(-15f, 0f));
        for (var i = 0; i < 10; i++)
        {
            world.Step(Step);
            Assert.Empty(world.Events.ToArray());
        }

        // Distance for undisturbed flight: speed 15 times ten steps. Each ball must end that far
        // from its start, so even a slight push during the crossing would show up against the
        // tolerance of 1e-4.
        var travel = 15f * 10 * Step;
        AssertClose(new Vector2(-1f + travel, 0f), world.GetPosition(a), 1e-4f, "first ball");
        AssertClose(new Vector2(1f - travel, 0f), world.GetPosition(b), 1e-4f, "second ball");
    }

    [Fact]
    public void Resizing_and_moving_a_static_collider_takes_effect_on_the_next_step()
    {
        var world = NewWorld();
        var (brickBody, brick) = AddBrick(world, new Vector2(0f, 5f), new Vector2(0.1f, 0.1f));
        var (ball, _) = AddBall(world, Vector2.Zero, new Vector2(0f, 15f));

        // Moved into the ball's path and widened: it must be hit at its new place and size.
        world.SetPosition(brickBody, new Vector2(0.5f, 1f));
        // Moving alone is not enough: with the old half width of 0.1 the brick would span x from
        // 0.4 to 0.6, beside the ball's path at x = 0. With half width 1 it spans -0.5 to 1.5 and
        // blocks it.
        world.SetHalfExtents(brick, new Vector2(1f, 0.1f));
        for (var i = 0; i < 10; i++)
        {
            world.Step(Step);
        }

        Assert.True(world.GetVelocity(ball).Y < 0f);
        // The brick's lower face is at 1 - 0.1 = 0.9, so the ball must have stayed below it.
        Assert.True(world.GetPosition(ball).Y < 0.8f);
    }

    /// <summary>
    /// Destroying a body also invalidates the handles of its colliders. After that, changes through
    /// an old handle return false, and reads give a default value (zero position, null owner)
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void Stale_handles_are_detected_and_rejected()
    {
        var world = NewWorld();
        var (ballBody, ball) = AddBall(world, Vector2.One, Vector2.UnitX);
        Assert.Equal(1, world.BodyCount);
        Assert.True(world.DestroyBody(ballBody));
        Assert.Equal(0, world.BodyCount);
        Assert.False(world.IsValid(ballBody));
        Assert.False(world.IsValid(ball));
        Assert.False(world.DestroyBody(ballBody));
        Assert.False(world.SetVelocity(ballBody, Vector2.One));
        Assert.False(world.SetPosition(ballBody, Vector2.One));
        Assert.False(world.RemoveCollider(ball));
        Assert.Equal(Vector2.Zero, world.GetPosition(ballBody));
        Assert.Null(world.GetOwner(ball));

        // The slot is reused with a new generation; the old handle must not reach the new body.
        var reused = world.CreateBody(BodyType.Dynamic, Vector2.Zero);
        // The index is the same but the handles differ, so a handle's identity must include more
        // than its slot. Code that stores only the index would reach the wrong body.
        Assert.Equal(ballBody.Index, reused.Index);
        Assert.NotEqual(ballBody, reused);
        Assert.False(world.IsValid(ballBody));
        Assert.True(world.IsValid(reused));
        // A handle that was never assigned must not match a live slot, even while one is in use.
        Assert.False(world.IsValid(default(BodyId)));
        Assert.False(world.IsValid(default(ColliderId)));
    }

    /// <summary>
    /// Each call breaks one rule: mass must be positive, coordinates and velocities finite, radius
    /// and box extents positive, and the layer and restitution within range (32, -1 and 1.5 are
    /// refused). The final counts and the unchanged mass prove that a refused call leaves nothing
    /// half created.
    /// </summary>
    [Fact]
    public void Unusable_arguments_are_refused_without_side_effects()
    {
        var world = NewWorld();
        var body = world.CreateBody(BodyType.Dynamic, Vector2.Zero);
        Assert.Equal(BodyId.None, world.CreateBody(BodyType.Dynamic, Vector2.Zero, mass: 0f));
        Assert.Equal(BodyId.None, world.CreateBody(BodyType.Static, new Vector2(float.NaN, 0f)));
        Assert.Equal(ColliderId.None, world.AddCircle(body, -1f, Vector2.Zero));
        Assert.Equal(ColliderId.None, world.AddBox(body, new Vector2(1f, 0f), Vector2.Zero));
        Assert.Equal(ColliderId.None, world.AddCircle(body, 1f, Vector2.Zero, new ColliderOptions { Layer = 32 }));
        Assert.Equal(ColliderId.None, world.AddCircle(body, 1f, Vector2.Zero, new ColliderOptions { Restitution = 1.5f }));
        Assert.False(world.SetVelocity(body, new Vector2(float.PositiveInfinity, 0f)));
        Assert.False(world.SetMass(body, -2f));
        Assert.False(world.SetLayerCollision(-1, 0, true));
        Assert.Equal(1, world.BodyCount);
        Assert.Equal(0, world.ColliderCount);
        // The body was created without a mass argument, so 1 is the default, and the refused
        // SetMass(-2) did not alter it.
        Assert.Equal(1f, world.GetMass(body));
    }

    /// <summary>
    /// Launch speed is impulse divided by mass: 10 / 1 = 10 and 10 / 4 = 2.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(4f, 2.5f)]
    public void Impulse_launches_by_impulse_over_mass_and_gravity_scales(float mass, float expectedSpeed)
    {
        var world = NewWorld();
        var body = world.CreateBody(BodyType.Dynamic, Vector2.Zero, mass);
        Assert.True(world.ApplyImpulse(body, new Vector2(0f, 10f)));
        AssertClose(new Vector2(0f, expectedSpeed), world.GetVelocity(body), 1e-6f, "launch");

        world.Gravity = new Vector2(0f, -10f);
        world.SetGravityScale(body, 0.5f);
        world.Step(0.1f);
        // Gravity changes the speed by -10 * 0.5 * 0.1 = -0.5 in this step. The same drop is
        // expected for both masses, since gravity acts as an acceleration.
        AssertClose(new Vector2(0f, expectedSpeed - 0.5f), world.GetVelocity(body), 1e-5f, "after gravity");

        // A kinematic body refuses impulses, and Step must not move it even after SetVelocity was
        // called; its position stays at the origin.
        var kinematic = world.CreateBody(BodyType.Kinematic, Vector2.Zero);
        Assert.False(world.ApplyImpulse(kinematic, Vector2.One));
        world.SetVelocity(kinematic, Vector2.One);
        world.Step(0.1f);
        Assert.Equal(Vector2.Zero, world.GetPosition(kinematic));
    }
}
