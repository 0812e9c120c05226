namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>How many straight segments approximate an arc so its outline strays at most a quarter pixel from the true curve.</summary>
internal static class CurveSegments
{
    private const float MaxErrorPixels = 0.25f;

    public static int ForCircle(float radius) => ForArc(radius, MathF.Tau, min: 16, max: 512);

    /// <summary>
    /// Segments for a circle whose corners sit outside it by as much as the chords' middles fall inside (see
    /// <see cref="StraddleScale"/>): the same quarter pixel either way allows chords twice as deep, so about 0.7 as many.
    /// </summary>
    public static int ForStraddledCircle(float radius) => ForArc(radius, MathF.Tau, min: 16, max: 512, maxError: 2f * MaxErrorPixels);

    /// <summary>How far out from the radius a polygon of <paramref name="segments"/> puts its corners so its sides straddle the circle.</summary>
    public static float StraddleScale(int segments) => 2f / (1f + MathF.Cos(MathF.PI / segments));

    /// <summary>Segments for one rounded corner (a quarter turn).</summary>
    public static int ForCorner(float radius) => ForArc(radius, MathF.PI / 2f, min: 2, max: 128);

    private static int ForArc(float radius, float angle, int min, int max, float maxError = MaxErrorPixels)
    {
        if (radius <= maxError)
        {
            return min;
        }

        // A chord of angle a leaves a gap of r(1 - cos(a/2)) at its middle.
        var step = 2f * MathF.Acos(1f - (maxError / radius));
        return Math.Clamp((int)MathF.Ceiling(angle / step), min, max);
    }
}
