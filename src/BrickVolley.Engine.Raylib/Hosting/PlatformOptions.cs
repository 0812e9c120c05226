using BrickVolley.Engine.Content;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>What <see cref="RaylibPlatform.Open"/> sets up.</summary>
public sealed record PlatformOptions
{
    public WindowOptions Window { get; init; } = new();

    /// <summary>Open the sound device; when false (or when no device opens) the platform runs silent.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>
    /// Pack the sprite atlas on a worker while the first frames are drawn (pictures come from textures of their
    /// own until it is ready), so it does not hold up the first frame; when false it is ready before the first.
    /// </summary>
    public bool AtlasInBackground { get; init; }

    /// <summary>Where fonts, textures and sounds are found; <see cref="AssetLocator.Default"/> when null.</summary>
    public AssetLocator? Assets { get; init; }
}
