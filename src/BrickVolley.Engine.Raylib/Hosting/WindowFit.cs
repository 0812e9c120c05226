namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>
/// Shrinks a window that would not fit on its screen, keeping its shape: the 960-pixel-tall portrait window
/// on a 768-pixel laptop screen would otherwise hang off the bottom edge, launcher and all. A window that fits
/// the work area (the screen less the desktop's panels), its title bar included, keeps the size it was given.
/// </summary>
internal static class WindowFit
{
    /// <summary>Room kept above the window for its title bar, pixels.</summary>
    public const int TitleBarAllowance = 40;

    /// <summary>Share of the area's height a shrunk window takes; the rest is left for its title bar and the desktop's panels.</summary>
    private const float MaxHeightShare = 0.9f;

    private const float MaxWidthShare = 0.95f;

    /// <summary>
    /// The size to open at (never below the minimum) in a work area of <paramref name="areaWidth"/> by
    /// <paramref name="areaHeight"/>: the requested size when it fits or the area is unknown.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int minWidth, int minHeight, int areaWidth, int areaHeight)
    {
        if (areaWidth <= 0 || areaHeight <= 0 || width <= 0 || height <= 0)
        {
            return (width, height);
        }

        if (width <= areaWidth && height + TitleBarAllowance <= areaHeight)
        {
            return (width, height);
        }

        var scale = MathF.Min(areaHeight * MaxHeightShare / height, areaWidth * MaxWidthShare / width);
        if (scale >= 1f)
        {
            return (width, height);
        }

        return (Math.Max(minWidth, (int)MathF.Floor(width * scale)), Math.Max(minHeight, (int)MathF.Floor(height * scale)));
    }

    /// <summary>
    /// The part of a monitor the desktop leaves to windows: the monitor cut by the published work area, or the
    /// whole monitor when none is published (or the two do not overlap).
    /// </summary>
    public static (int Width, int Height) WorkArea((int X, int Y, int Width, int Height) monitor, (int X, int Y, int Width, int Height)? published)
    {
        if (published is not { } area)
        {
            return (monitor.Width, monitor.Height);
        }

        var left = Math.Max(monitor.X, area.X);
        var top = Math.Max(monitor.Y, area.Y);
        var right = Math.Min(monitor.X + monitor.Width, area.X + area.Width);
        var bottom = Math.Min(monitor.Y + monitor.Height, area.Y + area.Height);
        return right > left && bottom > top ? (right - left, bottom - top) : (monitor.Width, monitor.Height);
    }
}
