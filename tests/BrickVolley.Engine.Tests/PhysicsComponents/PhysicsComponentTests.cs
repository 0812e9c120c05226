/*
 * Checks the physics components through the game object layer: launch impulses, bounces, trigger
 * callbacks, tweened kinematic bodies, ray casts and copied objects. Box and Ball build the scene
 * in a HeadlessHost, the host runs for a set time, and the tests read transforms, velocities and
 * what Probe recorded. Objects are never handed to the host explicitly, so each test creates the
 * host first.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Physics;
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Engine.Tests.PhysicsComponents;

public sealed class PhysicsComponentTests
{
    /// <summary>
    /// Placed on either side of a pair, so a test can check that both objects are told about the
    /// same event.
    /// </summary>
    private sealed class Probe : Component
    {
        public int Contacts;
        public List<string> Triggers { get; } = [];
        public Vector2 LastNormal;

        protected internal override void OnCollisionEnter2D(Collision2D collision)
        {
            Contacts++;
            LastNormal = collision.Normal;
        }

        protected internal override void OnTriggerEnter2D(Collider2D other) => Triggers.Add("enter " + other.Name);

        protected internal override void OnTriggerExit2D(Collider2D other) => Triggers.Add("exit " + other.Name);
    }

    /// <summary>
    /// Takes the full size, unlike the half extents of the physics world: a width of 0.2 puts the
    /// faces 0.1 from the centre.
    /// </summary>
    private static GameObject Box(string name, Vector2 center, Vector2 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(center, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The collider's radius is 0.1, so the ball touches a surface when its centre is 0.1 away.
    /// </summary>
    private static (GameObject Ball, Rigidbody2D Body, Probe Probe) Ball(Vector2 at)
    {
        var go = new GameObject("ball");
        go.Transform.Position = new Vector3(at, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = 0.1f;
        go.AddComponent<CircleCollider2D>().Radius = 0.1f;
        return (go, rb, go.AddComponent<Probe>());
    }

    [Fact]
    public void A_launched_ball_bounces_off_walls_keeps_its_speed_and_its_transform_follows()
    {
        using var host = new HeadlessHost();
        Box("left", new(-3, 0), new(0.2f, 10));
        Box("right", new(3, 0), new(0.2f, 10));
        Box("top", new(0, 5), new(6, 0.2f));
        Box("bottom", new(0, -5), new(6, 0.2f));
        var (ball, rb, probe) = Ball(new(0, 0));

        // velocity = impulse / mass: 1.5 / 0.1 = 15 units per second
        rb.AddForce(Vector2.Normalize(new Vector2(1, 2)) * 1.5f);
        host.RunFor(10f);

        // Along (1, 2) at speed 15 the ball covers about 67 units across and 134 up and down in 10
        // s. With 5.6 and 9.6 units of free travel that makes about 25 bounces, so 10 leaves ample
        // room.
        Assert.True(probe.Contacts > 10);
        Assert.Equal(15f, rb.Velocity.Length(), 3);
        var p = ball.Transform.Position;
        // The walls' inner faces are at 2.9 and 4.9, so a centre beyond them means the ball
        // tunnelled through.
        Assert.InRange(p.X, -2.9f, 2.9f);
        Assert.InRange(p.Y, -4.9f, 4.9f);
        Assert.Equal(1f, probe.LastNormal.Length(), 3);
    }

    [Fact]
    public void Trigger_callbacks_reach_both_sides_and_disabled_colliders_are_passed_through()
    {
        using var host = new HeadlessHost();
        var line = Box("line", new(0, 2), new(6, 0.05f), trigger: true);
        var lineProbe = line.AddComponent<Probe>();
        var wall = Box("wall", new(0, 4), new(6, 0.2f));
        wall.GetComponent<BoxCollider2D>()!.Enabled = false;
        var (_, rb, probe) = Ball(new(0, 0));
        rb.Velocity = new Vector2(0, 15);

        // At 15 units/s the ball rises 7.5 units, past both the line at 2 and the disabled wall at
        // 4, which leaves time for the exit as well.
        host.RunFor(0.5f);
        Assert.Equal(["enter line", "exit line"], probe.Triggers);
        Assert.Equal(["enter ball", "exit ball"], lineProbe.Triggers);
        Assert.Equal(0, probe.Contacts);
    }

    [Fact]
    public void A_kinematic_box_carried_by_a_tween_enters_a_static_trigger()
    {
        using var host = new HeadlessHost();
        var bottom = Box("bottom", new(0, -4.5f), new(6, 0.3f), trigger: true);
        var bottomProbe = bottom.AddComponent<Probe>();
        var row = new GameObject("row");
        var brick = Box("brick", new(0, 0), new(0.7f, 0.7f));
        brick.Transform.SetParent(row.Transform);
        brick.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        var brickProbe = brick.AddComponent<Probe>();

        // The parent is moved, not the brick, so the brick's body has to follow a change of its
        // parent's transform.
        row.Transform.MoveYTo(-4.2f, 0.2f);
        host.RunFor(0.5f);
        // The brick stops at y -4.2 with its bottom at -4.55, below the trigger's top at -4.35. It
        // stays inside, so no exit is expected, and the time left after the tween would show a
        // repeated enter.
        Assert.Equal(["enter brick"], bottomProbe.Triggers);
        Assert.Equal(["enter bottom"], brickProbe.Triggers);
    }

    [Fact]
    public void Rays_hit_triggers_on_masked_layers_only()
    {
        using var host = new HeadlessHost();
        var left = Box("left volume", new(-3, 0), new(0.2f, 10), trigger: true);
        left.Layer = 8;
        var top = Box("top volume", new(0, 5), new(6, 0.2f), trigger: true);
        top.Layer = 9;
        // The layers were set after the colliders were added, so one step is run before any ray is
        // cast.
        host.Step();

        var toLeft = Physics2D.Raycast(Vector2.Zero, new Vector2(-1, 0), 20f, 1 << 8);
        Assert.Same(left.GetComponent<BoxCollider2D>(), toLeft.Collider);
        // The volume's near face, at -3 + 0.1. The normal points back along the ray.
        Assert.Equal(-2.9f, toLeft.Point.X, 4);
        Assert.Equal(new Vector2(1, 0), toLeft.Normal);
        // The same ray as above, with a mask that leaves out layer 8: the volume in its path must
        // be ignored.
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(-1, 0), 20f, 1 << 9).Hit);
        Assert.True(Physics2D.Raycast(Vector2.Zero, new Vector2(0, 1), 20f, 1 << 9).Hit);
    }

    [Fact]
    public void Copies_of_a_ball_template_get_bodies_of_their_own()
    {
        using var host = new HeadlessHost();
        var (template, _, _) = Ball(new(0, 0));
        // Switched off before copying, so the template takes no part in the run and each copy is
        // activated separately.
        template.SetActive(false);
        var a = GameObject.Instantiate(template, new Vector3(1, 0, 0), 0f);
        var b = GameObject.Instantiate(template, new Vector3(-1, 0, 0), 0f);
        a.SetActive(true);
        b.SetActive(true);
        a.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 1);
        host.RunFor(1f);
        // Just one copy is given a velocity. With a shared body the other would rise too, or both
        // would end at the same place.
        Assert.Equal(1f, a.Transform.Position.Y, 3);
        Assert.Equal(0f, b.Transform.Position.Y, 3);
        Assert.Equal(-1f, b.Transform.Position.X, 3);
    }
}
