using System.Numerics;
using BrickVolley.Engine.Physics;
using BrickVolley.Engine.Timing;

namespace BrickVolley.TestKit.Physics;

/// <summary>
/// The play field as the solver sees it, described once for the physics tests and the physics benchmark (both
/// take it from the test kit, and the game's tests check it against the play scene): the walls, the brick grid,
/// the ball and its launch speed, at the engine's fixed step. World units and seconds throughout.
/// </summary>
public static class VolleyField
{
    /// <summary>The engine's fixed physics step, 1/60 s: one step per displayed frame at 60 Hz.</summary>
    public const float StepSeconds = GameClock.DefaultFixedDeltaTime;

    /// <summary>Half the inner width, wall to wall; the field is centred on x = 0.</summary>
    public const float HalfWidth = 3.3f;

    /// <summary>Inner edge of the top wall.</summary>
    public const float TopWall = TopLine + (CellPitch / 2f);

    /// <summary>Top edge of the solid floor, under the bottom line and its trigger volume.</summary>
    public const float FloorTop = BottomLine - 1.2f;

    /// <summary>Height of the bottom line, where balls land and the launcher stands.</summary>
    public const float BottomLine = -4.568f;

    /// <summary>Thickness of the walls and the floor.</summary>
    public const float WallThickness = 0.5f;

    /// <summary>Six cells across, 1.1 apart, each brick 1.0 wide: a 0.1 gap between neighbours.</summary>
    public const int Columns = 6;

    public const float CellPitch = 1.1f;

    public const float BrickSize = 1.0f;

    /// <summary>Centre height of line 0, the top line where new rows appear.</summary>
    public const float TopLine = 4.45f;

    /// <summary>Lines a brick stands on in play (1 to 7); a brick one line lower is over the bottom line.</summary>
    public const int FirstLine = 1;

    public const int LastLine = 7;

    public const float BallRadius = 0.12f;

    /// <summary>A launch impulse of 1.5 on a ball of mass 0.1.</summary>
    public const float LaunchSpeed = 15f;

    /// <summary>Least angle from level of a launch; the game never sends a ball flatter (a level ball never comes down).</summary>
    public const float LeastLaunchDegrees = 5f;

    /// <summary>A ball moving within this angle of level counts as level (stuck shuttling between the side walls).</summary>
    public const float LevelDegrees = 2f;

    /// <summary>Inner corners of the walled field.</summary>
    public static Vector2 InnerMin => new(-HalfWidth, FloorTop);

    public static Vector2 InnerMax => new(HalfWidth, TopWall);

    /// <summary>Centre of the cell on <paramref name="line"/> (0 at the top) and <paramref name="column"/> (0 at the left).</summary>
    public static Vector2 Cell(int line, int column) =>
        new((column - ((Columns - 1) / 2f)) * CellPitch, TopLine - (line * CellPitch));

    /// <summary>Centres and half extents of the solid walls: left, right, top, floor (as the play scene builds them).</summary>
    public static (Vector2 Center, Vector2 Half)[] Walls()
    {
        const float t = WallThickness;
        var middle = (TopWall + FloorTop) / 2f;
        var height = TopWall - FloorTop;
        return
        [
            (new Vector2(-HalfWidth - (t / 2f), middle), new Vector2(t, height + (2f * t)) / 2f),
            (new Vector2(HalfWidth + (t / 2f), middle), new Vector2(t, height + (2f * t)) / 2f),
            (new Vector2(0f, TopWall + (t / 2f)), new Vector2((HalfWidth + t) * 2f, t) / 2f),
            (new Vector2(0f, FloorTop - (t / 2f)), new Vector2((HalfWidth + t) * 2f, t) / 2f),
        ];
    }

    /// <summary>True when <paramref name="velocity"/> is within <see cref="LevelDegrees"/> of level.</summary>
    public static bool IsLevel(Vector2 velocity) =>
        MathF.Abs(velocity.Y) < velocity.Length() * MathF.Sin(LevelDegrees * MathF.PI / 180f);

    /// <summary>True when a ball's centre is outside the walls by more than <paramref name="slack"/>.</summary>
    public static bool IsOutside(Vector2 center, float slack = 0f) =>
        center.X < InnerMin.X + BallRadius - slack || center.X > InnerMax.X - BallRadius + slack
        || center.Y < InnerMin.Y + BallRadius - slack || center.Y > InnerMax.Y - BallRadius + slack;

    /// <summary>A launch velocity in a random direction, up or down, at least <see cref="LeastLaunchDegrees"/> from level.</summary>
    public static Vector2 RandomLaunch(Random random)
    {
        var fromLevel = LeastLaunchDegrees + ((90f - LeastLaunchDegrees) * random.NextSingle());
        var degrees = random.Next(4) switch
        {
            0 => fromLevel,
            1 => 180f - fromLevel,
            2 => 180f + fromLevel,
            _ => 360f - fromLevel,
        };
        var radians = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * LaunchSpeed;
    }

    /// <summary>A random start in the open space between the lowest brick line and the floor.</summary>
    public static Vector2 RandomStart(Random random)
    {
        var low = FloorTop + BallRadius + 0.05f;
        var high = Cell(LastLine, 0).Y - (BrickSize / 2f) - BallRadius - 0.05f;
        var reach = HalfWidth - BallRadius - 0.05f;
        return new Vector2(((random.NextSingle() * 2f) - 1f) * reach, low + ((high - low) * random.NextSingle()));
    }

    /// <summary>The four walls as one static body on <paramref name="layer"/>.</summary>
    public static void AddWalls(PhysicsWorld world, int layer = 0, object? owner = null)
    {
        var body = world.CreateBody(BodyType.Static, Vector2.Zero);
        foreach (var (center, half) in Walls())
        {
            world.AddBox(body, half, center, new ColliderOptions { Layer = layer, Owner = owner });
        }
    }
}
