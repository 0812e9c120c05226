namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>How many straight segments approximate an arc so its outline strays at most a quarter pixel from the true curve.</summary>
internal static class CurveSegments
{
    private const float MaxErrorPixels = 0.25f;

    public static int ForCircle(float radius) => ForArc(radius, MathF.Tau, min: 16, max: 512);

    /// <summary>Segments for one rounded corner (a quarter turn).</summary>
    public static int ForCorner(float radius) => ForArc(radius, MathF.PI / 2f, min: 2, max: 128);

    private static int ForArc(float radius, float angle, int min, int max)
    {
        if (radius <= MaxErrorPixels)
        {
            return min;
        }

        // A chord of angle a leaves a gap of r(1 - cos(a/2)) at its middle.
        var step = 2f * MathF.Acos(1f - (MaxErrorPixels / radius));
        return Math.Clamp((int)MathF.Ceiling(angle / step), min, max);
    }
}
