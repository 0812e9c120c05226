using System.Numerics;
using BrickVolley.TestKit.Physics;

namespace BrickVolley.Bench.Physics;

/// <summary>
/// The measured scene, described once so both engines get exactly the same one: the play field of
/// <see cref="VolleyField"/> (the game's walls and floor, six columns of 1.0 bricks 1.1 apart, balls of radius
/// 0.12 at 15 units/s, 1/60 s steps), three of every four cells of lines 1 to 7 holding a brick, and N balls
/// started in the open space under the bricks in random directions, up or down, none flatter than the game
/// allows. Ball starts and directions and the brick cells come from one seed.
/// </summary>
internal sealed class VolleyLayout
{
    public const float StepSeconds = VolleyField.StepSeconds;
    public const float BallRadius = VolleyField.BallRadius;
    public const float LaunchSpeed = VolleyField.LaunchSpeed;
    public const float BrickSize = VolleyField.BrickSize;

    public VolleyLayout(int ballCount, int seed = 12345)
    {
        var random = new Random(seed);
        var cells = new List<Vector2>();
        for (var line = VolleyField.FirstLine; line <= VolleyField.LastLine; line++)
        {
            for (var column = 0; column < VolleyField.Columns; column++)
            {
                cells.Add(VolleyField.Cell(line, column));
            }
        }

        var keep = cells.Count * 3 / 4;
        while (cells.Count > keep)
        {
            cells.RemoveAt(random.Next(cells.Count));
        }

        Bricks = [.. cells];
        BallStarts = new Vector2[ballCount];
        BallVelocities = new Vector2[ballCount];
        for (var i = 0; i < ballCount; i++)
        {
            BallStarts[i] = VolleyField.RandomStart(random);
            BallVelocities[i] = VolleyField.RandomLaunch(random);
        }
    }

    /// <summary>Brick centres.</summary>
    public Vector2[] Bricks { get; }

    public Vector2[] BallStarts { get; }

    public Vector2[] BallVelocities { get; }

    /// <summary>Centres and half extents of the solid walls (left, right, top, floor).</summary>
    public static (Vector2 Center, Vector2 Half)[] Walls() => VolleyField.Walls();

    /// <summary>Within 2° of level: such a ball shuttles between the side walls and does not come down.</summary>
    public static bool IsLevel(Vector2 velocity) => VolleyField.IsLevel(velocity);

    /// <summary>A ball centre outside the walls (a ball that escaped the field).</summary>
    public static bool IsOutside(Vector2 center) => VolleyField.IsOutside(center, 0.01f);
}
