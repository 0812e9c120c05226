/*
 * Checks that colliders and bodies survive being disabled, re-typed, shrunk and enabled again
 * without leaving duplicates in the physics world or losing their effect. Ball and Wall build the
 * objects, a test puts them through its changes, and HitsSomething then fires the ball upwards to
 * see whether it still collides. Counts of bodies and colliders catch leftovers that a shot alone
 * would not reveal.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Physics;
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Engine.Tests.PhysicsComponents;

/// <summary>Colliders and bodies switched on and off, re-typed and resized the way pooled balls and popping bricks are.</summary>
public sealed class ColliderLifetimeTests
{
    private sealed class ContactCounter : Component
    {
        public int Contacts;

        protected internal override void OnCollisionEnter2D(Collision2D collision) => Contacts++;
    }

    /// <summary>
    /// The order matters to the tests: with the collider first, it exists for a moment without a
    /// Rigidbody2D and has to move over to the body added after it.
    /// </summary>
    private static GameObject Ball(bool colliderFirst)
    {
        var go = new GameObject("ball");
        if (colliderFirst)
        {
            go.AddComponent<CircleCollider2D>().Radius = 0.1f;
            go.AddComponent<Rigidbody2D>();
        }
        else
        {
            go.AddComponent<Rigidbody2D>();
            go.AddComponent<CircleCollider2D>().Radius = 0.1f;
        }

        return go;
    }

    private static GameObject Wall(float y)
    {
        var go = new GameObject("wall");
        go.Transform.Position = new Vector3(0f, y, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(6f, 0.2f);
        return go;
    }

    /// <summary>Fires the ball up from the origin and reports whether it met anything within half a second.</summary>
    private static bool HitsSomething(HeadlessHost host, GameObject ball)
    {
        // Reuses the counter of an earlier shot. A second one would work too, but the reset below
        // would then have to cover both.
        var counter = ball.GetComponent<ContactCounter>() ?? ball.AddComponent<ContactCounter>();
        counter.Contacts = 0;
        // Position and velocity are both set afresh, so the helper can be called again wherever
        // the last shot ended. In 0.5 s at 10 units/s the ball covers 5 units, while a wall at y 2
        // is met at about 1.8.
        ball.Transform.Position = Vector3.Zero;
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, 10f);
        host.RunFor(0.5f);
        return counter.Contacts > 0;
    }

    /// <summary>
    /// Each row pairs a cycle name with the colliderFirst flag. The names must match the case
    /// labels in the test, because any other text falls to the default branch, which re-types the
    /// body.
    /// </summary>
    public static TheoryData<string, bool> Cycles => new()
    {
        { "object off and on", true },
        { "object off and on", false },
        { "collider off, object off, object on, collider on", true },
        { "collider off, object off, object on, collider on", false },
        { "collider off, body re-typed, collider on", false },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void A_ball_switched_off_and_on_many_times_stays_one_collider_on_one_body(string cycle, bool colliderFirst)
    {
        using var host = new HeadlessHost();
        Wall(2f);
        var ball = Ball(colliderFirst);
        var circle = ball.GetComponent<CircleCollider2D>()!;
        var body = ball.GetComponent<Rigidbody2D>()!;
        for (var i = 0; i < 10; i++)
        {
            switch (cycle)
            {
                case "object off and on":
                    ball.SetActive(false);
                    ball.SetActive(true);
                    break;
                case "collider off, object off, object on, collider on":
                    circle.Enabled = false;
                    ball.SetActive(false);
                    ball.SetActive(true);
                    circle.Enabled = true;
                    break;
                default:
                    circle.Enabled = false;
                    // Even rounds make the body kinematic and odd rounds dynamic, so it changes
                    // type while its collider is off.
                    body.BodyType = i % 2 == 0 ? BodyType.Kinematic : BodyType.Dynamic;
                    circle.Enabled = true;
                    break;
            }

            host.Step();
        }

        // Ten rounds already end on dynamic. Setting it here keeps the shot below valid if the
        // number of rounds changes.
        body.BodyType = BodyType.Dynamic;
        var physics = host.Context.Physics;
        // One collider for the wall and one for the ball, counted by the component side and by the
        // world. A leak of one per round would give 12.
        Assert.Equal(2, physics.ColliderCount);
        Assert.Equal(2, physics.World.ColliderCount);
        // The ball's own body and the static one that carries the wall.
        Assert.Equal(2, physics.World.BodyCount);
        Assert.True(HitsSomething(host, ball));
    }

    [Theory]
    [InlineData("object scaled from nothing")]
    [InlineData("size set after it was enabled")]
    public void A_collider_enabled_without_a_size_joins_the_world_once_it_has_one(string start)
    {
        using var host = new HeadlessHost();
        var brick = new GameObject("brick");
        brick.Transform.Position = new Vector3(0f, 2f, 0f);
        if (start == "object scaled from nothing")
        {
            // A zero scale makes the effective size zero although Size itself is set.
            brick.Transform.LocalScale = Vector3.Zero;
            brick.AddComponent<BoxCollider2D>().Size = new Vector2(6f, 0.2f);
            host.Step();
            brick.Transform.ScaleTo(1f, 0.2f);
            // Runs past the 0.2 s tween so that the brick has its full size before the shot.
            host.RunFor(0.3f);
        }
        else
        {
            // Added while inactive, so that the box is first enabled with the zero size and not
            // with the size it is created with.
            brick.SetActive(false);
            var box = brick.AddComponent<BoxCollider2D>();
            box.Size = Vector2.Zero;
            brick.SetActive(true);
            host.Step();
            box.Size = new Vector2(6f, 0.2f);
        }

        var ball = Ball(colliderFirst: false);
        Assert.True(HitsSomething(host, ball));

        // Switching another body off and on must not make spare static bodies for the brick.
        ball.SetActive(false);
        ball.SetActive(true);
        Assert.Equal(2, host.Context.Physics.World.BodyCount);
    }

    [Fact]
    public void A_collider_shrunk_to_nothing_stops_blocking_and_blocks_again_when_it_grows()
    {
        using var host = new HeadlessHost();
        var brick = Wall(2f);
        var ball = Ball(colliderFirst: false);
        brick.Transform.LocalScale = Vector3.Zero;
        host.Step();

        // The ball flies 5 units and so passes y 2, where the brick would have stopped it.
        Assert.False(HitsSomething(host, ball));

        brick.Transform.LocalScale = Vector3.One;
        // No step is run after growing, so the collider has to return during the shot itself.
        Assert.True(HitsSomething(host, ball));
    }
}
