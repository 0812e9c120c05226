/*
 * Builds the layout's walls, bricks and balls in an Aether world and reports how the balls fare.
 * The constructor does all the setup and keeps the ball bodies in an array; the walls and bricks
 * are reachable only through the world. Each Step advances the simulation by one fixed time step,
 * and the three measurements then read the bodies' current velocity or position without changing
 * them, so they can be called after any step.
 */
using nkast.Aether.Physics2D.Dynamics;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace BrickVolley.Bench.Physics;

/// <summary>
/// The same scene in Aether.Physics2D 2.2.0, set up the usual way for this kind of game: balls are bullets
/// (continuous collision), restitution 1, friction 0, no gravity, balls filtered out of each other.
/// </summary>
internal sealed class AetherVolleyScene : IVolleyScene
{
    private readonly World world;
    private readonly Body[] balls;

    public AetherVolleyScene(VolleyLayout layout)
    {
        world = new World(AetherVector.Zero);
        foreach (var (center, half) in VolleyLayout.Walls())
        {
            // CreateRectangle takes full width and height, so the walls' half extents are doubled
            // here, while BrickSize is already a full side.
            AddStaticBox(center, half * 2f);
        }

        foreach (var center in layout.Bricks)
        {
            AddStaticBox(center, new System.Numerics.Vector2(VolleyLayout.BrickSize));
        }

        balls = new Body[layout.BallStarts.Length];
        for (var i = 0; i < balls.Length; i++)
        {
            var start = layout.BallStarts[i];
            var ball = world.CreateCircle(VolleyLayout.BallRadius, 1f, new AetherVector(start.X, start.Y), BodyType.Dynamic);
            ball.IsBullet = true;
            ball.FixedRotation = true;
            foreach (var fixture in ball.FixtureList)
            {
                fixture.Restitution = 1f;
                fixture.Friction = 0f;
                // The static boxes keep Aether's default category, Cat1, and its default of
                // colliding with everything. A ball in Cat2 that accepts only Cat1 therefore hits
                // walls and bricks but passes through other balls.
                fixture.CollisionCategories = Category.Cat2;
                fixture.CollidesWith = Category.Cat1;
            }

            var velocity = layout.BallVelocities[i];
            ball.LinearVelocity = new AetherVector(velocity.X, velocity.Y);
            balls[i] = ball;
        }
    }

    public string Name => "Aether";

    public void Step() => world.Step(VolleyLayout.StepSeconds);

    public float MaxSpeedDrift()
    {
        var drift = 0f;
        foreach (var ball in balls)
        {
            // A gain and a loss of speed count alike: at a launch speed of 15, balls at 14.9 and
            // 15.2 give about 0.2.
            drift = MathF.Max(drift, MathF.Abs(ball.LinearVelocity.Length() - VolleyLayout.LaunchSpeed));
        }

        return drift;
    }

    public int LevelBalls()
    {
        var count = 0;
        foreach (var ball in balls)
        {
            count += VolleyLayout.IsLevel(new System.Numerics.Vector2(ball.LinearVelocity.X, ball.LinearVelocity.Y)) ? 1 : 0;
        }

        return count;
    }

    public int EscapedBalls()
    {
        var count = 0;
        foreach (var ball in balls)
        {
            var p = ball.Position;
            count += VolleyLayout.IsOutside(new System.Numerics.Vector2(p.X, p.Y)) ? 1 : 0;
        }

        return count;
    }

    private void AddStaticBox(System.Numerics.Vector2 center, System.Numerics.Vector2 size)
    {
        var body = world.CreateRectangle(size.X, size.Y, 1f, new AetherVector(center.X, center.Y), 0f, BodyType.Static);
        foreach (var fixture in body.FixtureList)
        {
            fixture.Restitution = 1f;
            fixture.Friction = 0f;
        }
    }
}
