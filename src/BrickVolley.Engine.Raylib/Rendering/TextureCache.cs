using BrickVolley.Engine.Content;
using BrickVolley.Engine.Raylib.Diagnostics;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>
/// Textures by resource name ("Images/logo"), loaded from the assets folder on first use and kept. A missing
/// or unreadable image is logged once and remembered as empty, so it is drawn as nothing without retrying.
/// </summary>
internal sealed class TextureCache(AssetLocator assets) : IDisposable
{
    private static readonly string[] ImageExtensions = [".png", ".qoi", ".bmp", ".tga", ".gif"];

    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    /// <summary>The texture, or one with Id 0 when it could not be loaded.</summary>
    public Texture2D Get(string name)
    {
        if (textures.TryGetValue(name, out var texture))
        {
            return texture;
        }

        texture = Load(name);
        textures.Add(name, texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            if (texture.Id != 0)
            {
                Rl.UnloadTexture(texture);
            }
        }

        textures.Clear();
    }

    private Texture2D Load(string name)
    {
        var path = assets.Resolve(name, ImageExtensions);
        if (path is null)
        {
            BackendLog.Warning($"Missing texture: {name} (not under {assets.Root}); it is drawn as nothing");
            return default;
        }

        var texture = Rl.LoadTexture(path);
        if (!Rl.IsTextureValid(texture))
        {
            BackendLog.Warning($"Texture {path} could not be decoded; it is drawn as nothing");
            return default;
        }

        Rl.GenTextureMipmaps(ref texture);
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);

        // Sprites are drawn once, not tiled: clamping keeps filtering from bleeding the opposite edge in.
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
