/*
 * Gives the physics tests a common vocabulary for setting up a PhysicsWorld and judging the
 * outcome. A test calls NewWorld first, fills the world through the Add helpers, keeps the
 * returned ids, steps the world and reads positions, velocities and events back. The vector
 * helpers work out launch velocities and expected bounces independently of the engine.
 */
using System.Numerics;
using BrickVolley.Engine.Physics;
using BrickVolley.TestKit.Physics;

namespace BrickVolley.Engine.Tests.Physics;

/// <summary>
/// Scene builders shared by the physics tests: walled boxes, bricks and balls, at the step and ball size of the
/// <see cref="VolleyField"/>.
/// </summary>
internal static class PhysicsTestWorlds
{
    public const float Step = VolleyField.StepSeconds;
    public const float BallRadius = VolleyField.BallRadius;
    public const int BallLayer = 1;
    public const int BrickLayer = 2;
    public const int WallLayer = 3;

    public static PhysicsWorld NewWorld()
    {
        var world = new PhysicsWorld();
        // Balls pass through each other. A collision between two would trade speed, and tests that
        // expect each ball to keep its launch speed would fail.
        world.SetLayerCollision(BallLayer, BallLayer, false);
        return world;
    }

    /// <summary>Four solid walls 0.5 thick enclosing a box [-half, half]; returns their colliders (left, right, bottom, top).</summary>
    public static ColliderId[] AddWalls(PhysicsWorld world, Vector2 half, float thickness = 0.5f)
    {
        var body = world.CreateBody(BodyType.Static, Vector2.Zero);
        // Boxes take half extents, and each centre sits half a thickness outside the box, so the
        // inner face lies exactly on half: for half.X 1.3 and thickness 0.5, the centre is at 1.55
        // and the face at 1.3. The added thickness in length makes the walls overlap at the
        // corners and leaves no gap.
        var t = thickness / 2f;
        var options = new ColliderOptions { Layer = WallLayer, Owner = "wall" };
        return
        [
            world.AddBox(body, new Vector2(t, half.Y + thickness), new Vector2(-half.X - t, 0f), options),
            world.AddBox(body, new Vector2(t, half.Y + thickness), new Vector2(half.X + t, 0f), options),
            world.AddBox(body, new Vector2(half.X + thickness, t), new Vector2(0f, -half.Y - t), options),
            world.AddBox(body, new Vector2(half.X + thickness, t), new Vector2(0f, half.Y + t), options),
        ];
    }

    public static (BodyId Body, ColliderId Collider) AddBrick(PhysicsWorld world, Vector2 center, Vector2 half, BodyType type = BodyType.Static, object? owner = null)
    {
        var body = world.CreateBody(type, center);
        var collider = world.AddBox(body, half, Vector2.Zero, new ColliderOptions { Layer = BrickLayer, Owner = owner });
        return (body, collider);
    }

    public static (BodyId Body, ColliderId Collider) AddBall(PhysicsWorld world, Vector2 position, Vector2 velocity, float radius = BallRadius, object? owner = null)
    {
        var body = world.CreateBody(BodyType.Dynamic, position);
        var collider = world.AddCircle(body, radius, Vector2.Zero, new ColliderOptions { Layer = BallLayer, Owner = owner });
        world.SetVelocity(body, velocity);
        return (body, collider);
    }

    /// <summary>
    /// Angles run counter-clockwise from +X with Y up: 90 is straight up, 270 straight down.
    /// </summary>
    public static Vector2 FromAngle(float degrees, float speed)
    {
        var radians = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * speed;
    }

    /// <summary>
    /// Needs n of unit length. For v = (3, -4) and n = (0, 1) the dot product is -4, giving (3, 4).
    /// </summary>
    public static Vector2 Reflect(Vector2 v, Vector2 n) => v - (2f * Vector2.Dot(v, n) * n);

    public static int Count(PhysicsWorld world, PhysicsEventKind kind)
    {
        var count = 0;
        foreach (var e in world.Events)
        {
            if (e.Kind == kind)
            {
                count++;
            }
        }

        return count;
    }

    public static void AssertClose(Vector2 expected, Vector2 actual, float tolerance, string what)
    {
        // The message is formatted on passing calls too, which matters in very long loops.
        Assert.True(
            Vector2.Distance(expected, actual) <= tolerance,
            $"{what}: expected {expected}, got {actual} (off by {Vector2.Distance(expected, actual)})");
    }
}
