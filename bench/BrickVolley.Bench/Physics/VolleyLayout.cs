using System.Numerics;

namespace BrickVolley.Bench.Physics;

/// <summary>
/// The measured scene, described once so both engines get exactly the same one: a walled 5.6 x 9.4 field
/// centred on (0, 0), 60 static 0.7 x 0.7 bricks on an 8-column grid (pitch 0.7, seams between neighbours)
/// filling 60 of the 80 cells of the top ten rows, and N balls of radius 0.1 launched upwards at 15 units/s
/// from the bottom of the field. Ball starts and directions and the brick cells come from one seed.
/// </summary>
internal sealed class VolleyLayout
{
    public const float StepSeconds = 0.02f;
    public const float BallRadius = 0.1f;
    public const float LaunchSpeed = 15f;
    public const float WallThickness = 0.5f;
    public const float BrickSize = 0.7f;
    public static readonly Vector2 FieldHalf = new(2.8f, 4.7f);

    public VolleyLayout(int ballCount, int seed = 12345)
    {
        var random = new Random(seed);
        var cells = new List<Vector2>();
        for (var row = 0; row < 10; row++)
        {
            for (var column = 0; column < 8; column++)
            {
                cells.Add(new Vector2(-FieldHalf.X + (BrickSize * (column + 0.5f)), FieldHalf.Y - (BrickSize * (row + 0.5f))));
            }
        }

        while (cells.Count > 60)
        {
            cells.RemoveAt(random.Next(cells.Count));
        }

        Bricks = [.. cells];
        BallStarts = new Vector2[ballCount];
        BallVelocities = new Vector2[ballCount];
        for (var i = 0; i < ballCount; i++)
        {
            BallStarts[i] = new Vector2((random.NextSingle() - 0.5f) * 5f, -4.5f + (random.NextSingle() * 1.5f));
            var angle = (15f + (150f * random.NextSingle())) * MathF.PI / 180f;
            BallVelocities[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * LaunchSpeed;
        }
    }

    /// <summary>Brick centres.</summary>
    public Vector2[] Bricks { get; }

    public Vector2[] BallStarts { get; }

    public Vector2[] BallVelocities { get; }

    /// <summary>Centres and half extents of the four walls (left, right, bottom, top).</summary>
    public static (Vector2 Center, Vector2 Half)[] Walls()
    {
        var t = WallThickness / 2f;
        return
        [
            (new Vector2(-FieldHalf.X - t, 0f), new Vector2(t, FieldHalf.Y + WallThickness)),
            (new Vector2(FieldHalf.X + t, 0f), new Vector2(t, FieldHalf.Y + WallThickness)),
            (new Vector2(0f, -FieldHalf.Y - t), new Vector2(FieldHalf.X + WallThickness, t)),
            (new Vector2(0f, FieldHalf.Y + t), new Vector2(FieldHalf.X + WallThickness, t)),
        ];
    }
}
