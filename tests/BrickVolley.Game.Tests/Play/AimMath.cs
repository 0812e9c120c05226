using System.Numerics;

namespace BrickVolley.Game.Tests.Play;

internal static class AimMath
{
    /// <summary>The launcher rotation (degrees, 0 straight up) that points from <paramref name="from"/> at <paramref name="to"/>.</summary>
    public static float Towards(Vector3 from, Vector3 to) =>
        (MathF.Atan2(to.Y - from.Y, to.X - from.X) * (180f / MathF.PI)) - 90f;
}
