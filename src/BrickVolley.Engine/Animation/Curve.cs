namespace BrickVolley.Engine.Animation;

/// <summary>How a keyframe's value moves towards the next key's.</summary>
public enum CurveType
{
    Linear,

    /// <summary>Holds the value until the next key, then jumps.</summary>
    Stepped,

    /// <summary>A cubic Bezier from (0,0) to (1,1) through two control points (time, progress), like CSS easing.</summary>
    Bezier,
}

/// <summary>The easing from one keyframe to the next.</summary>
public readonly record struct Curve(CurveType Type, float X1 = 0f, float Y1 = 0f, float X2 = 1f, float Y2 = 1f)
{
    public static readonly Curve Linear = new(CurveType.Linear);
    public static readonly Curve Stepped = new(CurveType.Stepped);

    /// <summary>A gentle ease in and out.</summary>
    public static readonly Curve EaseInOut = Bezier(0.42f, 0f, 0.58f, 1f);

    public static Curve Bezier(float x1, float y1, float x2, float y2) =>
        new(CurveType.Bezier, Math.Clamp(x1, 0f, 1f), y1, Math.Clamp(x2, 0f, 1f), y2);

    /// <summary>Progress 0..1 (or beyond, for overshooting Beziers) at a fraction 0..1 of the way to the next key.</summary>
    public float Evaluate(float fraction)
    {
        fraction = Math.Clamp(fraction, 0f, 1f);
        switch (Type)
        {
            case CurveType.Stepped:
                return fraction >= 1f ? 1f : 0f;
            case CurveType.Bezier:
                {
                    // Find the curve parameter whose x is the fraction (x rises monotonically as the control x are in 0..1).
                    float low = 0f, high = 1f, t = fraction;
                    for (var i = 0; i < 20; i++)
                    {
                        var x = Cubic(t, X1, X2);
                        if (MathF.Abs(x - fraction) < 1e-5f)
                        {
                            break;
                        }

                        if (x < fraction)
                        {
                            low = t;
                        }
                        else
                        {
                            high = t;
                        }

                        t = (low + high) * 0.5f;
                    }

                    return Cubic(t, Y1, Y2);
                }

            default:
                return fraction;
        }
    }

    private static float Cubic(float t, float p1, float p2)
    {
        var u = 1f - t;
        return (3f * u * u * t * p1) + (3f * u * t * t * p2) + (t * t * t);
    }
}
