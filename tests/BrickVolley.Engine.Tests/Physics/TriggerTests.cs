/*
 * Pins down when a PhysicsWorld reports trigger events and what those events carry. Each test
 * builds a fresh world from the PhysicsTestWorlds helpers, advances it by Step and reads
 * world.Events, which holds the last step's events until the next step replaces them. The expected
 * life of a pair is one TriggerEnter on the step they meet, one TriggerStay per later step of
 * overlap, and one TriggerExit on the first step that finds them apart. The cases vary what starts
 * or ends the pair: fast passage, bounces, set positions, removal, disabling and the layer matrix.
 */
using System.Numerics;
using BrickVolley.Engine.Physics;
using static BrickVolley.Engine.Tests.Physics.PhysicsTestWorlds;

namespace BrickVolley.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// Kept apart from BallLayer so that SetLayerCollision can switch ball and trigger pairs on and
    /// off by themselves.
    /// </summary>
    private const int TriggerLayer = 5;

    [Fact]
    public void Ball_through_a_wide_trigger_enters_stays_and_exits_once_each()
    {
        var world = NewWorld();
        var zone = AddTriggerBox(world, BodyType.Static, Vector2.Zero, new Vector2(0.5f, 0.5f), "zone");
        // The ball starts 1 unit left of the zone's centre, beyond the overlap reach of 0.5 +
        // BallRadius, so the first event has to be an enter.
        var (_, ball) = AddBall(world, new Vector2(-1f, 0f), new Vector2(5f, 0f), owner: "ball");

        var kinds = new List<PhysicsEventKind>();
        for (var step = 0; step < 30; step++)
        {
            world.Step(Step);
            foreach (var e in world.Events)
            {
                // The zone was created first, yet the moving ball is expected as A and the static
                // zone as B.
                Assert.Equal(ball, e.ColliderA);
                Assert.Equal(zone, e.ColliderB);
                Assert.Equal("ball", e.OwnerA);
                Assert.Equal("zone", e.OwnerB);
                kinds.Add(e.Kind);
            }
        }

        // Overlap lasts while the centre is within 0.5 + radius of the zone's centre, crossed at 5 units/s.
        Assert.Equal(PhysicsEventKind.TriggerEnter, kinds[0]);
        Assert.Equal(PhysicsEventKind.TriggerExit, kinds[^1]);
        Assert.All(kinds.Skip(1).SkipLast(1), k => Assert.Equal(PhysicsEventKind.TriggerStay, k));
        var overlapSteps = 2f * (0.5f + BallRadius) / (5f * Step);
        // The count is the overlapping steps plus one for the exit. Whole steps can round the
        // overlap down or up, hence a range from its floor to its ceiling + 2.
        Assert.InRange(kinds.Count, (int)overlapSteps, (int)MathF.Ceiling(overlapSteps) + 2);
    }

    /// <summary>
    /// The ball starts half a step's travel below the line and ends the same distance above it: at
    /// 50 units/s that is from -25 * Step to 25 * Step. A check of end positions alone would find
    /// no overlap, so the enter has to come from the path between them.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.01f)]
    [InlineData(200f, 0.001f)]
    [InlineData(40f, 0.2f)]
    public void Ball_crossing_a_thin_trigger_within_one_step_enters_then_exits(float speed, float halfThickness)
    {
        var world = NewWorld();
        AddTriggerBox(world, BodyType.Static, Vector2.Zero, new Vector2(2f, halfThickness), "line");

        // Start and end of the first step are both clear of the trigger; only the path crosses it.
        var travel = speed * Step;
        var (_, ball) = AddBall(world, new Vector2(0f, -travel / 2f), new Vector2(0f, speed));
        // Guards the setup: with a slower ball or a thicker trigger the step would end inside the
        // trigger and the case would no longer test the path.
        Assert.True((travel / 2f) > halfThickness + BallRadius);

        world.Step(Step);
        var enter = Assert.Single(world.Events.ToArray());
        Assert.Equal(PhysicsEventKind.TriggerEnter, enter.Kind);
        Assert.Equal(ball, enter.ColliderA);
        world.Step(Step);
        // The ball was already clear when the first step ended, but the exit is still due one step
        // later, so enter and exit never share a step here.
        Assert.Equal(PhysicsEventKind.TriggerExit, Assert.Single(world.Events.ToArray()).Kind);
        world.Step(Step);
        Assert.Empty(world.Events.ToArray());
    }

    [Fact]
    public void Ball_bouncing_off_a_solid_inside_a_trigger_keeps_stay_events_and_the_contact()
    {
        var world = NewWorld();
        AddWalls(world, new Vector2(1f, 1f));
        // Half extents of 2 cover the whole walled room of half extent 1, so no bounce can carry
        // the ball out of the trigger.
        var zone = AddTriggerBox(world, BodyType.Static, Vector2.Zero, new Vector2(2f, 2f), "room");
        var (ballBody, _) = AddBall(world, Vector2.Zero, new Vector2(15f, 4f));
        world.Step(Step);
        Assert.Equal(PhysicsEventKind.TriggerEnter, Assert.Single(world.Events.ToArray()).Kind);
        // Two seconds in a room 2 - 2r across for the centre: at least this many bounces off its walls.
        const float seconds = 2f;
        var room = 2f - (2f * BallRadius);
        // Each axis gives about one bounce per room width travelled, and the 1 taken off allows
        // for rounding and the start in mid-room. Since room is below 2, the result is at least 15
        // + 4 - 1 = 18.
        var leastBounces = (int)(15f * seconds / room) + (int)(4f * seconds / room) - 1;
        var contacts = 0;
        // Rounded because the float quotient can fall just under a whole number, and a plain cast
        // would then drop a step.
        for (var step = 0; step < (int)MathF.Round(seconds / Step); step++)
        {
            world.Step(Step);
            contacts += Count(world, PhysicsEventKind.ContactBegin);
            Assert.Equal(1, Count(world, PhysicsEventKind.TriggerStay));
            Assert.Equal(0, Count(world, PhysicsEventKind.TriggerEnter) + Count(world, PhysicsEventKind.TriggerExit));
        }

        // The upper limit fails a solver that begins the same contact again and again while the
        // ball leaves a wall.
        Assert.InRange(contacts, leastBounces, 200);
        Assert.True(world.IsValid(zone));
        Assert.True(world.IsValid(ballBody));
    }

    [Fact]
    public void Kinematic_box_moved_onto_a_static_trigger_enters_stays_and_exits()
    {
        var world = NewWorld();
        var line = AddTriggerBox(world, BodyType.Static, new Vector2(0f, -3f), new Vector2(3f, 0.05f), "bottom line");
        var (brick, brickCollider) = AddBrick(world, new Vector2(0f, -2f), new Vector2(0.35f, 0.35f), BodyType.Kinematic, "brick");

        var seen = new List<(int Step, PhysicsEventKind Kind)>();
        for (var step = 0; step < 20; step++)
        {
            // Down 0.1 per step until well past the line, then jump back up.
            var y = step < 14 ? -2f - (0.1f * step) : -1f;
            // The position is set before the step, so the pair is judged where the brick now
            // stands. The brick is never given a velocity.
            world.SetPosition(brick, new Vector2(0f, y));
            world.Step(Step);
            foreach (var e in world.Events)
            {
                Assert.Equal(brickCollider, e.ColliderA);
                Assert.Equal(line, e.ColliderB);
                Assert.Equal("bottom line", e.OwnerB);
                seen.Add((step, e.Kind));
            }
        }

        // The brick's bottom (y - 0.35) passes the line's top (-2.95) at step 7; it overlaps until it jumps away at step 14.
        Assert.Equal((7, PhysicsEventKind.TriggerEnter), seen[0]);
        Assert.Equal((14, PhysicsEventKind.TriggerExit), seen[^1]);
        // Steps 8 to 13. At step 13 y is -3.3, so the brick's top (-2.95) is still above the
        // line's bottom (-3.05).
        Assert.Equal(Enumerable.Range(8, 6).ToArray(), seen.Skip(1).SkipLast(1).Select(s => s.Step).ToArray());
        Assert.All(seen.Skip(1).SkipLast(1), s => Assert.Equal(PhysicsEventKind.TriggerStay, s.Kind));
    }

    public enum Removal
    {
        RemoveTrigger,
        DestroyTriggerBody,
        DisableTrigger,
        RemoveBall,
        DestroyBall,
        DisableBall,
    }

    [Theory]
    [InlineData(Removal.RemoveTrigger)]
    [InlineData(Removal.DestroyTriggerBody)]
    [InlineData(Removal.DisableTrigger)]
    [InlineData(Removal.RemoveBall)]
    [InlineData(Removal.DestroyBall)]
    [InlineData(Removal.DisableBall)]
    public void Pair_ended_by_removal_or_disabling_gets_an_exit_with_its_old_handles(Removal removal)
    {
        var world = NewWorld();
        // Built by hand rather than with AddTriggerBox, because DestroyTriggerBody needs the
        // body's handle as well as the collider's.
        var zoneBody = world.CreateBody(BodyType.Static, Vector2.Zero);
        var zone = world.AddBox(zoneBody, new Vector2(2f, 2f), Vector2.Zero, new ColliderOptions { IsTrigger = true, Layer = TriggerLayer, Owner = "zone" });
        var (ballBody, ball) = AddBall(world, Vector2.Zero, new Vector2(0.5f, 0f), owner: "ball");
        // The first step gives the enter and the second the stay, so the pair is well established
        // before it is broken.
        world.Step(Step);
        world.Step(Step);
        Assert.Equal(PhysicsEventKind.TriggerStay, Assert.Single(world.Events.ToArray()).Kind);

        switch (removal)
        {
            case Removal.RemoveTrigger: Assert.True(world.RemoveCollider(zone)); break;
            case Removal.DestroyTriggerBody: Assert.True(world.DestroyBody(zoneBody)); break;
            case Removal.DisableTrigger: Assert.True(world.SetColliderEnabled(zone, false)); break;
            case Removal.RemoveBall: Assert.True(world.RemoveCollider(ball)); break;
            case Removal.DestroyBall: Assert.True(world.DestroyBody(ballBody)); break;
            case Removal.DisableBall: Assert.True(world.SetColliderEnabled(ball, false)); break;
        }

        // The last step's events are still readable after the removal.
        Assert.Equal(PhysicsEventKind.TriggerStay, Assert.Single(world.Events.ToArray()).Kind);

        // A collider added meanwhile must not take over the removed slot's pair.
        var newcomerBody = world.CreateBody(BodyType.Static, new Vector2(10f, 10f));
        var newcomer = world.AddBox(newcomerBody, Vector2.One, Vector2.Zero, new ColliderOptions { IsTrigger = true, Layer = TriggerLayer });
        Assert.NotEqual(zone, newcomer);
        Assert.NotEqual(ball, newcomer);

        world.Step(Step);
        var exit = Assert.Single(world.Events.ToArray());
        Assert.Equal(PhysicsEventKind.TriggerExit, exit.Kind);
        Assert.Equal(ball, exit.ColliderA);
        Assert.Equal(zone, exit.ColliderB);
        // The owners must still be reported even where the collider or its whole body is already
        // gone.
        Assert.Equal("ball", exit.OwnerA);
        Assert.Equal("zone", exit.OwnerB);

        world.Step(Step);
        Assert.Empty(world.Events.ToArray());
        // A disabled collider keeps its handle. Enabling it again over the ball starts a new pair,
        // so the next event is an enter and not a stay.
        if (removal == Removal.DisableTrigger)
        {
            world.SetColliderEnabled(zone, true);
            world.Step(Step);
            Assert.Equal(PhysicsEventKind.TriggerEnter, Assert.Single(world.Events.ToArray()).Kind);
        }
    }

    [Fact]
    public void Layer_matrix_and_static_pairs_decide_which_overlaps_report()
    {
        var world = NewWorld();
        AddTriggerBox(world, BodyType.Static, Vector2.Zero, new Vector2(1f, 1f), "zone");

        // A static solid inside a static trigger: both static, never a pair.
        AddBrick(world, Vector2.Zero, new Vector2(0.2f, 0.2f));
        AddBall(world, new Vector2(0.5f, 0.5f), Vector2.Zero);
        world.SetLayerCollision(BallLayer, TriggerLayer, false);
        world.Step(Step);
        Assert.Empty(world.Events.ToArray());

        // The layers are passed in the opposite order to the call above, which checks that the
        // setting holds both ways round.
        world.SetLayerCollision(TriggerLayer, BallLayer, true);
        world.Step(Step);
        Assert.Equal(PhysicsEventKind.TriggerEnter, Assert.Single(world.Events.ToArray()).Kind);

        // Turning the layers off mid-overlap ends the pair like a removal would.
        world.SetLayerCollision(BallLayer, TriggerLayer, false);
        world.Step(Step);
        Assert.Equal(PhysicsEventKind.TriggerExit, Assert.Single(world.Events.ToArray()).Kind);
    }

    [Fact]
    public void Dynamic_trigger_meets_other_dynamic_colliders_and_solid_statics()
    {
        var world = NewWorld();

        // A dynamic trigger circle (say, a pickup drifting down) over a resting ball and a static solid brick.
        var pickup = world.CreateBody(BodyType.Dynamic, new Vector2(0f, 1f));
        var pickupCollider = world.AddCircle(pickup, 0.3f, Vector2.Zero, new ColliderOptions { IsTrigger = true, Layer = TriggerLayer });
        world.SetVelocity(pickup, new Vector2(0f, -2.5f));
        var (_, ball) = AddBall(world, new Vector2(0f, 0.4f), Vector2.Zero);
        var (_, brick) = AddBrick(world, new Vector2(0f, -0.5f), new Vector2(0.2f, 0.2f));

        var enters = new List<(ColliderId A, ColliderId B)>();
        for (var step = 0; step < 40; step++)
        {
            world.Step(Step);
            foreach (var e in world.Events)
            {
                if (e.Kind == PhysicsEventKind.TriggerEnter)
                {
                    enters.Add((e.ColliderA, e.ColliderB));
                }
            }
        }

        // The trigger passes through the solid (triggers never block) and meets both, once each.
        Assert.Equal([(pickupCollider, ball), (pickupCollider, brick)], enters);
        // A blocked pickup would have stopped with its centre at 0, its radius of 0.3 above the
        // brick's top at -0.3.
        Assert.True(world.GetPosition(pickup).Y < -0.5f);
    }

    /// <summary>
    /// Makes one body per trigger, with the box centred on it, and returns just the collider. The
    /// half argument is half extents, not the full size.
    /// </summary>
    private static ColliderId AddTriggerBox(PhysicsWorld world, BodyType type, Vector2 center, Vector2 half, string owner)
    {
        var body = world.CreateBody(type, center);
        return world.AddBox(body, half, Vector2.Zero, new ColliderOptions { IsTrigger = true, Layer = TriggerLayer, Owner = owner });
    }
}
