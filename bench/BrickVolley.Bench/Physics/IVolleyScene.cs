namespace BrickVolley.Bench.Physics;

/// <summary>One engine running the <see cref="VolleyLayout"/> scene.</summary>
internal interface IVolleyScene
{
    string Name { get; }

    void Step();

    /// <summary>Largest | |v| - launch speed | over all balls, units/s.</summary>
    float MaxSpeedDrift();

    /// <summary>Balls moving within 2° of level (stuck shuttling between the side walls).</summary>
    int LevelBalls();

    /// <summary>Balls whose centre is outside the walls.</summary>
    int EscapedBalls();
}
