using BrickVolley.Engine.Diagnostics;

namespace BrickVolley.Engine.Rendering;

/// <summary>
/// Sprites by name, so scene code defines a look once and shares it. Each engine has its own library
/// (<see cref="RenderSystem.Sprites"/>); the built-in shapes are registered from the start.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public SpriteLibrary()
    {
        Register(Sprite.Square);
        Register(Sprite.RoundedSquare);
        Register(Sprite.Circle);
        Register(Sprite.Ring);
        Register(Sprite.Triangle);
    }

    /// <summary>The library of the engine running on this thread.</summary>
    public static SpriteLibrary Current => EngineContext.RequireCurrent().Rendering.Sprites;

    public int Count => sprites.Count;

    /// <summary>Adds or replaces the sprite under its name.</summary>
    public Sprite Register(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        sprites[sprite.Name] = sprite;
        return sprite;
    }

    public bool Contains(string name) => sprites.ContainsKey(name);

    public bool TryGet(string name, out Sprite sprite) => sprites.TryGetValue(name, out sprite!);

    /// <summary>The named sprite; an unknown name logs a warning and gives the plain square, so something still shows.</summary>
    public Sprite Get(string name)
    {
        if (sprites.TryGetValue(name, out var sprite))
        {
            return sprite;
        }

        Log.Warning($"Sprite '{name}' is not registered; drawing a plain square instead.");
        return Sprite.Square;
    }
}
