using BrickVolley.Engine.Content;
using BrickVolley.Engine.Raylib.Diagnostics;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>The texture and the part of it a picture occupies.</summary>
internal readonly record struct TextureRegion(Texture2D Texture, RlRectangle Source)
{
    public bool IsEmpty => Texture.Id == 0;
}

/// <summary>
/// Pictures by resource name ("Images/logo"), looked up on first use and kept: the sprite atlas's region when
/// the file is in it, else a texture of its own loaded from the assets folder. A missing or unreadable image is
/// logged once and remembered as empty, so it is drawn as nothing without retrying.
/// </summary>
internal sealed class TextureCache(AssetLocator assets, SpriteAtlas? atlas = null) : IDisposable
{
    internal static readonly string[] ImageExtensions = [".png", ".qoi", ".bmp", ".tga", ".gif"];

    private readonly Dictionary<string, TextureRegion> regions = new(StringComparer.Ordinal);
    private readonly List<Texture2D> owned = [];

    /// <summary>The picture's region, or an empty one when it could not be loaded.</summary>
    public TextureRegion Get(string name)
    {
        if (regions.TryGetValue(name, out var region))
        {
            return region;
        }

        region = Load(name);
        regions.Add(name, region);
        return region;
    }

    /// <summary>Lets go of every picture, so each is looked up again on its next use (between frames only).</summary>
    public void Clear()
    {
        foreach (var texture in owned)
        {
            Rl.UnloadTexture(texture);
        }

        owned.Clear();
        regions.Clear();
    }

    public void Dispose() => Clear();

    private TextureRegion Load(string name)
    {
        var path = assets.Resolve(name, ImageExtensions);
        if (path is null)
        {
            BackendLog.Warning($"Missing texture: {name} (not under {assets.Root}); it is drawn as nothing");
            return default;
        }

        if (atlas is { IsLoaded: true } && atlas.TryGetImage(Path.GetFullPath(path), out var source))
        {
            return new TextureRegion(atlas.Texture, source);
        }

        // Sampled as the atlas page is (PictureTexture), so a picture looks the same from either.
        var image = Rl.LoadImage(path);
        var texture = Rl.IsImageValid(image) ? PictureTexture.Upload(image) : default;
        Rl.UnloadImage(image);
        if (texture.Id == 0)
        {
            BackendLog.Warning($"Texture {path} could not be decoded; it is drawn as nothing");
            return default;
        }

        owned.Add(texture);
        return new TextureRegion(texture, new RlRectangle(0f, 0f, texture.Width, texture.Height));
    }
}
