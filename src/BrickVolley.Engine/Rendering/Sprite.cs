using System.Numerics;

namespace BrickVolley.Engine.Rendering;

/// <summary>
/// Drawable content shared by sprite renderers and interface images: a name, a look (a generated shape or a
/// texture) and a native size in world units. Immutable, so one sprite can be shared by any number of objects.
/// </summary>
public sealed class Sprite
{
    public static readonly Sprite Square = new("Square", SpriteShape.Rect);
    public static readonly Sprite RoundedSquare = new("RoundedSquare", SpriteShape.RoundedRect, roundness: 0.3f);
    public static readonly Sprite Circle = new("Circle", SpriteShape.Circle);
    public static readonly Sprite Ring = new("Ring", SpriteShape.Ring);
    public static readonly Sprite Triangle = new("Triangle", SpriteShape.Triangle);

    public Sprite(string name, SpriteShape shape, Vector2? nativeSize = null, float roundness = 0f, float ringThickness = 0.1f, string? texture = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (shape == SpriteShape.Texture && string.IsNullOrEmpty(texture))
        {
            throw new ArgumentException("A texture sprite needs a texture resource name.", nameof(texture));
        }

        Name = name;
        Shape = shape;
        NativeSize = nativeSize ?? Vector2.One;
        Roundness = Math.Clamp(roundness, 0f, 1f);
        RingThickness = Math.Clamp(ringThickness, 0.001f, 0.5f);
        Texture = texture;
    }

    public string Name { get; }

    public SpriteShape Shape { get; }

    /// <summary>Size in world units a sprite renderer uses unless told otherwise.</summary>
    public Vector2 NativeSize { get; }

    /// <summary>Corner radius of a rounded rectangle as a fraction of half the shorter side (0 square, 1 pill).</summary>
    public float Roundness { get; }

    /// <summary>Line width of a ring as a fraction of its diameter.</summary>
    public float RingThickness { get; }

    /// <summary>Resource name of a texture under assets/ without extension, such as "Images/logo".</summary>
    public string? Texture { get; }

    /// <summary>A sprite showing an image resource.</summary>
    public static Sprite FromTexture(string name, string texture, Vector2 nativeSize) =>
        new(name, SpriteShape.Texture, nativeSize, texture: texture);

    public override string ToString() => $"{Name} ({Shape})";
}
