using System.Numerics;
using BrickVolley.Engine.Physics;
using BrickVolley.TestKit.Physics;
using static BrickVolley.Engine.Tests.Physics.PhysicsTestWorlds;

namespace BrickVolley.Engine.Tests.Physics;

/// <summary>
/// Seeded random bricks on the volley field run for 30 simulated seconds: the launch speed must survive every
/// bounce to within 1e-4, and no ball may ever leave the field or sit inside a brick.
/// </summary>
public sealed class LongRunPropertyTests
{
    private const float LaunchSpeed = VolleyField.LaunchSpeed;
    private static readonly int StepsIn30Seconds = (int)MathF.Round(30f / Step);
    private const float Tolerance = 1e-4f;

    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        for (var seed = 1; seed <= 24; seed++)
        {
            data.Add(seed);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Speed_is_kept_and_balls_stay_in_the_field_among_static_bricks(int seed)
    {
        var random = new Random(seed);
        var world = NewWorld();
        VolleyField.AddWalls(world, WallLayer, "wall");
        var bricks = AddRandomBricks(world, random, BodyType.Static);
        var balls = LaunchBalls(world, random, 12);

        for (var step = 0; step < StepsIn30Seconds; step++)
        {
            world.Step(Step);
            CheckBalls(world, balls, bricks, seed, step);
        }
    }

    /// <summary>
    /// Kinematic rows sliding down through the bouncing balls (as after each turn) land on some of them;
    /// those balls must be pushed out, never left inside, and keep their speed.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(19)]
    [InlineData(42)]
    public void Kinematic_bricks_moving_onto_balls_push_them_out(int seed)
    {
        var random = new Random(seed);
        var world = NewWorld();
        VolleyField.AddWalls(world, WallLayer, "wall");
        var bricks = AddRandomBricks(world, random, BodyType.Kinematic, gapBetweenBricks: 0.3f);
        var starts = new Vector2[bricks.Count];
        for (var i = 0; i < bricks.Count; i++)
        {
            starts[i] = world.GetPosition(bricks[i].Body);
        }

        var balls = LaunchBalls(world, random, 30);
        for (var step = 0; step < StepsIn30Seconds; step++)
        {
            // Down 2 units and back up over 6 s, at up to 1 unit/s, like a row's tween repeated.
            var phase = (step * Step % 6f) / 6f;
            var drop = 2f * MathF.Sin(phase * MathF.PI);
            for (var i = 0; i < bricks.Count; i++)
            {
                world.SetPosition(bricks[i].Body, starts[i] - new Vector2(0f, drop));
            }

            world.Step(Step);
            CheckBalls(world, balls, bricks, seed, step);
        }
    }

    private static List<(BodyId Body, Vector2 Half)> AddRandomBricks(PhysicsWorld world, Random random, BodyType type, float gapBetweenBricks = -1f)
    {
        var bricks = new List<(BodyId, Vector2)>();
        for (var line = VolleyField.FirstLine; line <= VolleyField.FirstLine + 5; line++)
        {
            for (var column = 0; column < VolleyField.Columns; column++)
            {
                if (random.NextDouble() < 0.45)
                {
                    continue;
                }

                // The game's bricks on its grid, many widened to touch their neighbours (seams everywhere), some
                // shrunk or nudged off the grid.
                var center = VolleyField.Cell(line, column);
                var half = new Vector2((random.NextDouble() < 0.5 ? VolleyField.CellPitch : VolleyField.BrickSize) / 2f);
                if (gapBetweenBricks > 0f)
                {
                    half = new Vector2((VolleyField.CellPitch - gapBetweenBricks) / 2f);
                }
                else if (random.NextDouble() < 0.3)
                {
                    half *= 0.5f + (0.5f * random.NextSingle());
                    center += new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.2f;
                }

                bricks.Add((AddBrick(world, center, half, type).Body, half));
            }
        }

        return bricks;
    }

    private static List<BodyId> LaunchBalls(PhysicsWorld world, Random random, int count)
    {
        var balls = new List<BodyId>();
        for (var i = 0; i < count; i++)
        {
            var (body, _) = AddBall(world, VolleyField.RandomStart(random), Vector2.Zero);
            world.ApplyImpulse(body, VolleyField.RandomLaunch(random));
            balls.Add(body);
        }

        return balls;
    }

    private static void CheckBalls(PhysicsWorld world, List<BodyId> balls, List<(BodyId Body, Vector2 Half)> bricks, int seed, int step)
    {
        // Messages are built only on failure: this runs millions of times.
        foreach (var ball in balls)
        {
            var p = world.GetPosition(ball);
            var speed = world.GetVelocity(ball).Length();
            if (MathF.Abs(speed - LaunchSpeed) > Tolerance)
            {
                Assert.Fail($"seed {seed} step {step}: speed {speed}");
            }

            if (VolleyField.IsOutside(p, Tolerance))
            {
                Assert.Fail($"seed {seed} step {step}: ball outside the field at {p}");
            }

            foreach (var (brick, half) in bricks)
            {
                var q = p - world.GetPosition(brick);
                var dx = MathF.Max(MathF.Abs(q.X) - half.X, 0f);
                var dy = MathF.Max(MathF.Abs(q.Y) - half.Y, 0f);
                var inside = MathF.Abs(q.X) < half.X && MathF.Abs(q.Y) < half.Y;
                var distance = MathF.Sqrt((dx * dx) + (dy * dy));
                if (inside || distance < BallRadius - Tolerance)
                {
                    Assert.Fail($"seed {seed} step {step}: ball at {p} is inside the brick at {world.GetPosition(brick)} (distance {distance})");
                }
            }
        }
    }
}
