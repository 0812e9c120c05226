/*
 * Builds the benchmark's volley scene in a PhysicsWorld and reports on how its balls fare. The
 * constructor turns a VolleyLayout into static walls and bricks, optional triggers and moving
 * balls; Step then advances the world by the layout's fixed step. The three checks only read the
 * state left by the last step, using the ball handles kept from construction.
 */
using System.Numerics;
using BrickVolley.Engine.Physics;
using BrickVolley.TestKit.Physics;

namespace BrickVolley.Bench.Physics;

internal sealed class OurVolleyScene : IVolleyScene
{
    private const int BallLayer = 1;
    private readonly PhysicsWorld world;
    private readonly BodyId[] balls;

    /// <param name="withTriggers">
    /// Also add triggers like the game's: one filling the field (every ball overlaps it all the time) and a thin
    /// one on the bottom line that the balls cross, to measure the cost of trigger tracking.
    /// </param>
    public OurVolleyScene(VolleyLayout layout, bool withTriggers = false)
    {
        // Besides the balls the scene makes at most 33 bodies: one for the walls, 31 bricks (42
        // cells * 3 / 4) and one for the triggers, well under the 128 added here.
        world = new PhysicsWorld(layout.BallStarts.Length + 128);
        // Balls pass through one another, so only walls and bricks turn them.
        world.SetLayerCollision(BallLayer, BallLayer, false);
        var walls = world.CreateBody(BodyType.Static, Vector2.Zero);
        foreach (var (center, half) in VolleyLayout.Walls())
        {
            // The shared wall body sits at the origin, so each centre serves unchanged as the
            // box's offset.
            world.AddBox(walls, half, center, default);
        }

        var brickHalf = new Vector2(VolleyLayout.BrickSize / 2f);
        foreach (var center in layout.Bricks)
        {
            var brick = world.CreateBody(BodyType.Static, center);
            world.AddBox(brick, brickHalf, Vector2.Zero, default);
        }

        if (withTriggers)
        {
            var triggers = world.CreateBody(BodyType.Static, Vector2.Zero);
            var inner = (VolleyField.InnerMax - VolleyField.InnerMin) / 2f;
            world.AddBox(triggers, inner, (VolleyField.InnerMax + VolleyField.InnerMin) / 2f, new ColliderOptions { IsTrigger = true, Layer = 4 });
            // Half extents again: 0.02 makes a strip 0.04 thick across the full inner width.
            world.AddBox(triggers, new Vector2(inner.X, 0.02f), new Vector2(0f, VolleyField.BottomLine), new ColliderOptions { IsTrigger = true, Layer = 5 });
        }

        balls = new BodyId[layout.BallStarts.Length];
        for (var i = 0; i < balls.Length; i++)
        {
            balls[i] = world.CreateBody(BodyType.Dynamic, layout.BallStarts[i]);
            world.AddCircle(balls[i], VolleyLayout.BallRadius, Vector2.Zero, new ColliderOptions { Layer = BallLayer });
            world.SetVelocity(balls[i], layout.BallVelocities[i]);
        }
    }

    public string Name => "ours";

    public PhysicsWorld World => world;

    public void Step() => world.Step(VolleyLayout.StepSeconds);

    public float MaxSpeedDrift()
    {
        var drift = 0f;
        foreach (var ball in balls)
        {
            // Slowing and speeding up both count: at launch speed 15, balls at 14.9 and 15.2 give
            // 0.2. With no balls the result is 0.
            drift = MathF.Max(drift, MathF.Abs(world.GetVelocity(ball).Length() - VolleyLayout.LaunchSpeed));
        }

        return drift;
    }

    public int LevelBalls()
    {
        var count = 0;
        foreach (var ball in balls)
        {
            count += VolleyLayout.IsLevel(world.GetVelocity(ball)) ? 1 : 0;
        }

        return count;
    }

    public int EscapedBalls()
    {
        var count = 0;
        foreach (var ball in balls)
        {
            count += VolleyLayout.IsOutside(world.GetPosition(ball)) ? 1 : 0;
        }

        return count;
    }
}
