namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>
/// The window's size on a high-DPI monitor. The interface is laid out on a reference canvas scaled to the
/// window, so a window made larger by the monitor's content scale keeps text at the physical size it has at
/// 96 DPI. raylib's own high-DPI mode is left off: with it, screen coordinates and render pixels differ and
/// every mouse position would need converting; scaling the window itself keeps one kind of pixel.
/// </summary>
internal static class DpiScale
{
    /// <summary>Scales beyond this are taken as a misreport (a bogus Xft.dpi), not a monitor.</summary>
    public const float Largest = 4f;

    /// <summary>The content scale to apply: 1 for a missing, odd or lower-than-normal value, at most <see cref="Largest"/>.</summary>
    public static float Usable(float reported) => float.IsFinite(reported) && reported > 1f ? Math.Min(reported, Largest) : 1f;

    /// <summary>A size in 96-DPI pixels scaled for the monitor, rounded to whole pixels.</summary>
    public static int Apply(int size, float scale) => (int)MathF.Round(size * Usable(scale));
}
