using System.Numerics;
using BrickVolley.Engine.Physics;

namespace BrickVolley.Bench.Physics;

internal sealed class OurVolleyScene : IVolleyScene
{
    private const int BallLayer = 1;
    private readonly PhysicsWorld world;
    private readonly BodyId[] balls;

    public OurVolleyScene(VolleyLayout layout)
    {
        world = new PhysicsWorld(layout.BallStarts.Length + 128);
        world.SetLayerCollision(BallLayer, BallLayer, false);
        var walls = world.CreateBody(BodyType.Static, Vector2.Zero);
        foreach (var (center, half) in VolleyLayout.Walls())
        {
            world.AddBox(walls, half, center, default);
        }

        var brickHalf = new Vector2(VolleyLayout.BrickSize / 2f);
        foreach (var center in layout.Bricks)
        {
            var brick = world.CreateBody(BodyType.Static, center);
            world.AddBox(brick, brickHalf, Vector2.Zero, default);
        }

        balls = new BodyId[layout.BallStarts.Length];
        for (var i = 0; i < balls.Length; i++)
        {
            balls[i] = world.CreateBody(BodyType.Dynamic, layout.BallStarts[i]);
            world.AddCircle(balls[i], VolleyLayout.BallRadius, Vector2.Zero, new ColliderOptions { Layer = BallLayer });
            world.ApplyImpulse(balls[i], layout.BallVelocities[i]);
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
            drift = MathF.Max(drift, MathF.Abs(world.GetVelocity(ball).Length() - VolleyLayout.LaunchSpeed));
        }

        return drift;
    }

    public int HorizontalBalls()
    {
        var count = 0;
        foreach (var ball in balls)
        {
            count += MathF.Abs(world.GetVelocity(ball).Y) < 0.05f ? 1 : 0;
        }

        return count;
    }

    public int EscapedBalls()
    {
        var count = 0;
        foreach (var ball in balls)
        {
            var p = world.GetPosition(ball);
            count += MathF.Abs(p.X) > VolleyLayout.FieldHalf.X || MathF.Abs(p.Y) > VolleyLayout.FieldHalf.Y ? 1 : 0;
        }

        return count;
    }
}
