/*
 * Checks that a trigger on a child object belongs to the Rigidbody2D of its parent for as long as
 * it is parented there. Each test builds a ball and a child sensor in a HeadlessHost, moves the
 * ball by its velocity, then compares the transforms with the collider's centre in the physics
 * world. One test reaches the parented state by three different orders of setup, and the other
 * undoes it in mid-flight.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.PhysicsComponents;

namespace BrickVolley.Engine.Tests.PhysicsComponents;

/// <summary>A collider on a child of a moving body, such as a pickup sensor around a ball.</summary>
public sealed class ChildColliderTests
{
    /// <summary>
    /// Logs callbacks in the order they arrive, so comparing the whole list also catches repeated
    /// or unexpected ones.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Seen { get; } = [];

        protected internal override void OnTriggerEnter2D(Collider2D other) => Seen.Add("enter " + other.Name);

        protected internal override void OnCollisionEnter2D(Collision2D collision) => Seen.Add("hit " + collision.GameObject.Name);
    }

    [Theory]
    [InlineData("built under the ball")]
    [InlineData("rigidbody added after the sensor")]
    [InlineData("moved under the ball later")]
    public void A_sensor_on_a_child_of_a_ball_moves_with_it_and_senses_others_but_not_its_own_ball(string setup)
    {
        using var host = new HeadlessHost();
        var brick = new GameObject("brick");
        brick.Transform.Position = new Vector3(0f, 3f, 0f);
        brick.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 0.5f);
        var ball = new GameObject("ball");
        ball.AddComponent<CircleCollider2D>().Radius = 0.1f;
        var sensor = new GameObject("sensor");
        if (setup == "moved under the ball later")
        {
            // Starts 10 units aside, so the sensor first lives as a separate object away from the
            // ball.
            sensor.Transform.Position = new Vector3(10f, 0f, 0f);
        }
        else
        {
            sensor.Transform.SetParent(ball.Transform, keepWorld: false);
        }

        var area = sensor.AddComponent<CircleCollider2D>();
        area.Radius = 0.6f;
        area.IsTrigger = true;
        area.Offset = new Vector2(0f, 0.2f);
        var sensed = sensor.AddComponent<Probe>();
        if (setup == "rigidbody added after the sensor")
        {
            // Steps once while no Rigidbody2D exists above the sensor, so the body added next has
            // to take over a collider that is already in use.
            host.Step();
        }

        var body = ball.AddComponent<Rigidbody2D>();
        host.Step();
        if (setup == "moved under the ball later")
        {
            sensor.Transform.SetParent(ball.Transform, keepWorld: false);
            // Puts the sensor on the ball's centre, as the other two setups have it from the
            // start.
            sensor.Transform.LocalPosition = Vector3.Zero;
        }

        body.Velocity = new Vector2(0f, 5f);
        host.RunFor(1f);

        // The sensor's edge is 0.8 above the ball's centre: it meets the brick's face (y 2.75) well before the ball.
        Assert.Equal(["enter brick"], sensed.Seen);
        Assert.Same(body, area.AttachedRigidbody);
        Assert.Equal(ball.Transform.Position.Y + 0.2f, host.Context.Physics.World.GetWorldCenter(area.Id).Y, 4);
    }

    [Fact]
    public void A_sensor_taken_off_a_ball_stays_where_it_was_left()
    {
        using var host = new HeadlessHost();
        var ball = new GameObject("ball");
        var body = ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().Radius = 0.1f;
        var sensor = new GameObject("sensor");
        sensor.Transform.SetParent(ball.Transform, keepWorld: false);
        var area = sensor.AddComponent<CircleCollider2D>();
        area.IsTrigger = true;
        body.Velocity = new Vector2(0f, 5f);
        host.RunFor(0.2f);

        // By now the ball has risen about 1 unit, so the sensor is let go away from the origin.
        sensor.Transform.SetParent(null);
        var left = sensor.Transform.Position.Y;
        host.RunFor(0.5f);

        Assert.Null(area.AttachedRigidbody);
        // Compares the collider in the world, not just the transform, since a collider still tied
        // to the ball's body would have drifted on.
        Assert.Equal(left, host.Context.Physics.World.GetWorldCenter(area.Id).Y, 4);
        // Half a second at 5 units/s is 2.5 units, so a margin of 2 shows that the ball really
        // flew on without the sensor.
        Assert.True(ball.Transform.Position.Y > left + 2f);
    }
}
