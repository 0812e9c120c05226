/*
 * Guards the physics engine's repeatability by boiling a whole simulated run down to one 64-bit
 * hash. RunAndHash builds a seeded scene, steps it 1,000 times and feeds ball states and events
 * into Fnv after each step. The test compares two runs of one seed with each other, with another
 * seed and with the recorded value.
 */
using System.Numerics;
using BrickVolley.Engine.Physics;
using BrickVolley.TestKit.Physics;
using static BrickVolley.Engine.Tests.Physics.PhysicsTestWorlds;

namespace BrickVolley.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>
    /// Hash of the seeded 1,000-step run below on the volley field. Update it deliberately, and only when a change is meant to
    /// alter the simulation (then say so in the commit); an unexpected mismatch means behaviour drifted.
    /// </summary>
    private const ulong RecordedHash = 12313024194371996855UL;

    [Fact]
    public void Seeded_run_is_bit_identical_between_runs_and_matches_the_recorded_hash()
    {
        var first = RunAndHash(2024);
        var second = RunAndHash(2024);
        Assert.Equal(first, second);
        // Shows that the hash really depends on the scene; a constant would pass the first
        // comparison.
        Assert.NotEqual(first, RunAndHash(2025));
        Assert.Equal(RecordedHash, first);
    }

    /// <summary>
    /// The scene comes from a single Random, so the order of draws is part of the result. Each
    /// column uses two draws whether or not it gets a brick or post; adding or moving one shifts
    /// the launch angles that follow and changes the hash.
    /// </summary>
    private static ulong RunAndHash(int seed)
    {
        var random = new Random(seed);
        var world = NewWorld();
        VolleyField.AddWalls(world, WallLayer, "wall");
        var line = world.CreateBody(BodyType.Static, new Vector2(0f, VolleyField.BottomLine));
        world.AddBox(line, new Vector2(VolleyField.HalfWidth, 0.02f), Vector2.Zero, new ColliderOptions { IsTrigger = true, Layer = 7 });

        var row = new List<BodyId>();
        var brickHalf = new Vector2(VolleyField.BrickSize / 2f);
        for (var column = 0; column < VolleyField.Columns; column++)
        {
            if (random.NextDouble() < 0.7)
            {
                row.Add(AddBrick(world, VolleyField.Cell(1, column), brickHalf, BodyType.Kinematic).Body);
            }

            if (random.NextDouble() < 0.5)
            {
                var post = world.CreateBody(BodyType.Static, VolleyField.Cell(4, column));
                world.AddCircle(post, 0.15f, Vector2.Zero, new ColliderOptions { Layer = BrickLayer });
            }
        }

        var balls = new List<BodyId>();
        var hash = new Fnv();
        for (var step = 0; step < 1000; step++)
        {
            // A ball launched every fifth step for the first 200, and the row easing down 0.005 per step.
            if (step % 5 == 0 && balls.Count < 40)
            {
                var (ball, _) = AddBall(world, new Vector2(0f, VolleyField.BottomLine), Vector2.Zero);
                // Launch angles run from 20 to 160 degrees, so every ball starts upwards.
                world.ApplyImpulse(ball, FromAngle(20f + (140f * random.NextSingle()), VolleyField.LaunchSpeed));
                balls.Add(ball);
            }

            foreach (var brick in row)
            {
                world.SetPosition(brick, world.GetPosition(brick) - new Vector2(0f, 0.005f));
            }

            world.Step(Step);
            foreach (var ball in balls)
            {
                hash.Add(world.GetPosition(ball));
                hash.Add(world.GetVelocity(ball));
            }

            // Events are hashed in the order the world lists them, with collider indices, so a
            // mere change of order also counts as drift.
            foreach (var e in world.Events)
            {
                hash.Add((int)e.Kind);
                hash.Add(e.ColliderA.Index);
                hash.Add(e.ColliderB.Index);
                hash.Add(e.Point);
                hash.Add(e.Normal);
            }
        }

        return hash.Value;
    }

    private sealed class Fnv
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(int value)
        {
            // Takes the bytes lowest first by shifting, so the result does not depend on the
            // machine's byte order: 0x01020304 is mixed in as 04, 03, 02, 01. The product is meant
            // to wrap at 64 bits.
            for (var i = 0; i < 4; i++)
            {
                Value = (Value ^ (byte)(value >> (8 * i))) * 1099511628211UL;
            }
        }

        public void Add(Vector2 value)
        {
            // Hashes the bit pattern, so a difference in the last bit counts, and 0 and -0 differ.
            Add(BitConverter.SingleToInt32Bits(value.X));
            Add(BitConverter.SingleToInt32Bits(value.Y));
        }
    }
}
