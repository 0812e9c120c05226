namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>
/// Shrinks a window that would not fit on its screen, keeping its shape: the 960-pixel-tall portrait window
/// on a 768-pixel laptop screen would otherwise hang off the bottom edge, launcher and all.
/// </summary>
internal static class WindowFit
{
    /// <summary>Share of the screen's height the window may take; the rest is left for its title bar and the desktop's panels.</summary>
    private const float MaxHeightShare = 0.9f;

    private const float MaxWidthShare = 0.95f;

    /// <summary>The size to open at (never below the minimum); the requested size when it fits or the screen size is unknown.</summary>
    public static (int Width, int Height) Fit(int width, int height, int minWidth, int minHeight, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || width <= 0 || height <= 0)
        {
            return (width, height);
        }

        var scale = MathF.Min(screenHeight * MaxHeightShare / height, screenWidth * MaxWidthShare / width);
        if (scale >= 1f)
        {
            return (width, height);
        }

        return (Math.Max(minWidth, (int)MathF.Floor(width * scale)), Math.Max(minHeight, (int)MathF.Floor(height * scale)));
    }
}
