namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>A window icon as pixels: <paramref name="Rgba"/> holds four bytes (red, green, blue, alpha) per pixel, row by row from the top.</summary>
public sealed record WindowIconImage(int Width, int Height, byte[] Rgba)
{
    /// <summary>True when the size is positive and the pixels fill it exactly.</summary>
    public bool IsWellFormed => Width > 0 && Height > 0 && Rgba is not null && Rgba.LongLength == 4L * Width * Height;
}
