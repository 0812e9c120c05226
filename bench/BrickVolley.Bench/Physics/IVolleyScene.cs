namespace BrickVolley.Bench.Physics;

/// <summary>One engine running the <see cref="VolleyLayout"/> scene.</summary>
internal interface IVolleyScene
{
    string Name { get; }

    void Step();

    /// <summary>Largest | |v| - launch speed | over all balls, units/s.</summary>
    float MaxSpeedDrift();

    /// <summary>Balls whose vertical speed is almost zero (stuck bouncing sideways forever).</summary>
    int HorizontalBalls();

    /// <summary>Balls whose centre is outside the walls.</summary>
    int EscapedBalls();
}
