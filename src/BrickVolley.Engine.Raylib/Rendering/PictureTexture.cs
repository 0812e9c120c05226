using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>
/// How pictures and glyphs go to the GPU: RGBA8 (glyph sheets keep raylib's grey and alpha), one level, sampled
/// bilinear and clamped at the edges. No mipmap levels: they cost a third more memory on the GPU (8.7 MiB for the
/// atlas page alone) and more while they were made and uploaded, and every texel read twice (trilinear); drawn at
/// the game's scales (from about a third of a picture's size up, text at 0.7 of its atlas size or more) bilinear
/// sampling of the first level shows the same pictures, a little sharper, with only slight shimmer on fine stripes
/// at the smallest windows.
/// </summary>
internal static unsafe class PictureTexture
{
    /// <summary>Uploads <paramref name="rgba"/> (the caller keeps and frees it); Id 0 when the upload failed.</summary>
    public static Texture2D Upload(byte* rgba, int width, int height)
    {
        var image = new Image { Data = rgba, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return Upload(image);
    }

    /// <summary>Uploads a decoded picture in the format it has; the image is left as it was given. Id 0 when the upload failed.</summary>
    public static Texture2D Upload(Image image)
    {
        var texture = Rl.LoadTextureFromImage(image);
        if (!Rl.IsTextureValid(texture))
        {
            return default;
        }

        SetSampling(texture);
        return texture;
    }

    /// <summary>Bilinear, clamped: sprites are drawn once, not tiled, and clamping keeps filtering from bleeding the opposite edge in.</summary>
    public static void SetSampling(Texture2D texture)
    {
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
    }
}
