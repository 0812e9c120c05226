namespace BrickVolley.Engine.Numerics;

/// <summary>
/// Sine, cosine and arc tangent that give the same bits on every machine. The runtime's MathF functions come from
/// the C library of the operating system, whose last bits differ between systems; anything that decides a game
/// (the aim, a launch direction, a row's eased move) uses these instead. They use only operations IEEE 754 rounds
/// exactly (+, −, ×, ÷, square root, conversions) in double precision, with fixed polynomials, and round once to
/// float at the end, so they agree with the correctly rounded result in nearly every case.
/// </summary>
public static class PortableMath
{
    public const float DegreesToRadians = MathF.PI / 180f;

    public const float RadiansToDegrees = 180f / MathF.PI;

    // π/2 split so that k × the first part is exact for the k a float angle can give (Cody and Waite).
    private const double HalfPiHigh = 1.5707963267341256;
    private const double HalfPiLow = 6.077100506506192e-11;
    private const double QuarterPi = 0.78539816339744830962;
    private const double HalfPi = 1.57079632679489661923;
    private const double Pi = 3.14159265358979323846;

    /// <summary>Beyond this the reduction would lose the angle's meaning; such angles are not in play.</summary>
    private const double LargestAngle = 1e7;

    public static float Sin(float radians)
    {
        SinCos(radians, out var sin, out _);
        return sin;
    }

    public static float Cos(float radians)
    {
        SinCos(radians, out _, out var cos);
        return cos;
    }

    public static (float Sin, float Cos) SinCos(float radians)
    {
        SinCos(radians, out var sin, out var cos);
        return (sin, cos);
    }

    /// <summary>The angle of (<paramref name="x"/>, <paramref name="y"/>) from the x axis, in (−π, π].</summary>
    public static float Atan2(float y, float x) => (float)Atan2(y, (double)x);

    /// <summary>Direction of the y axis turned by <paramref name="degrees"/> counter-clockwise: (−sin, cos).</summary>
    public static System.Numerics.Vector2 UpFromDegrees(float degrees)
    {
        SinCos(degrees * DegreesToRadians, out var sin, out var cos);
        return new System.Numerics.Vector2(-sin, cos);
    }

    private static void SinCos(float radians, out float sin, out float cos)
    {
        double x = radians;
        if (!double.IsFinite(x) || Math.Abs(x) > LargestAngle)
        {
            sin = float.NaN;
            cos = float.NaN;
            return;
        }

        // x = k·π/2 + r with |r| ≤ π/4.
        var k = Math.Round(x / HalfPi);
        var r = (x - (k * HalfPiHigh)) - (k * HalfPiLow);
        var s = SinPoly(r);
        var c = CosPoly(r);
        switch (((long)k) & 3)
        {
            case 0:
                sin = (float)s;
                cos = (float)c;
                break;
            case 1:
                sin = (float)c;
                cos = (float)-s;
                break;
            case 2:
                sin = (float)-s;
                cos = (float)-c;
                break;
            default:
                sin = (float)-c;
                cos = (float)s;
                break;
        }
    }

    // Taylor series to x^17 and x^18: on |r| ≤ π/4 the first term left out is below 1e-17.
    private static double SinPoly(double r)
    {
        var r2 = r * r;
        var p = 1.0 / 355687428096000.0;
        p = (p * r2) - (1.0 / 1307674368000.0);
        p = (p * r2) + (1.0 / 6227020800.0);
        p = (p * r2) - (1.0 / 39916800.0);
        p = (p * r2) + (1.0 / 362880.0);
        p = (p * r2) - (1.0 / 5040.0);
        p = (p * r2) + (1.0 / 120.0);
        p = (p * r2) - (1.0 / 6.0);
        return r + (r * r2 * p);
    }

    private static double CosPoly(double r)
    {
        var r2 = r * r;
        var p = 1.0 / 6402373705728000.0;
        p = (p * r2) - (1.0 / 20922789888000.0);
        p = (p * r2) + (1.0 / 87178291200.0);
        p = (p * r2) - (1.0 / 479001600.0);
        p = (p * r2) + (1.0 / 3628800.0);
        p = (p * r2) - (1.0 / 40320.0);
        p = (p * r2) + (1.0 / 720.0);
        p = (p * r2) - (1.0 / 24.0);
        p = (p * r2) + 0.5;
        return 1.0 - (r2 * p);
    }

    private static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y))
        {
            return double.NaN;
        }

        if (x == 0.0 && y == 0.0)
        {
            return double.IsNegative(x) ? (double.IsNegative(y) ? -Pi : Pi) : y;
        }

        var ax = Math.Abs(x);
        var ay = Math.Abs(y);
        if (double.IsInfinity(ax) || double.IsInfinity(ay))
        {
            var a = double.IsInfinity(ax) && double.IsInfinity(ay) ? QuarterPi : double.IsInfinity(ay) ? HalfPi : 0.0;
            return Quadrant(a, x, y);
        }

        // The angle of the first octant, then folded out to the point's quadrant.
        var swap = ay > ax;
        var t = swap ? ax / ay : ay / ax;
        var angle = AtanUnit(t);
        if (swap)
        {
            angle = HalfPi - angle;
        }

        return Quadrant(angle, x, y);
    }

    private static double Quadrant(double angle, double x, double y)
    {
        var a = double.IsNegative(x) ? Pi - angle : angle;
        return double.IsNegative(y) ? -a : a;
    }

    /// <summary>atan(t) for 0 ≤ t ≤ 1.</summary>
    private static double AtanUnit(double t)
    {
        // Two halvings of the angle, atan(t) = 2·atan(t / (1 + √(1 + t²))), bring t below tan(π/16) ≈ 0.199,
        // where the alternating series has converged past double precision by its 14th term.
        var u = t / (1.0 + Math.Sqrt(1.0 + (t * t)));
        u /= 1.0 + Math.Sqrt(1.0 + (u * u));
        var u2 = u * u;
        var sum = 0.0;
        for (var n = 27; n >= 1; n -= 2)
        {
            sum = (1.0 / n) - (u2 * sum);
        }

        return 4.0 * u * sum;
    }
}
