namespace BrickVolley.Engine.Rendering;

/// <summary>How a <see cref="Sprite"/> is drawn: a flat shape generated at draw time, or a texture.</summary>
public enum SpriteShape
{
    Rect,

    /// <summary>Rectangle with rounded corners (<see cref="Sprite.Roundness"/>).</summary>
    RoundedRect,

    /// <summary>Filled circle fitted inside the sprite's rectangle.</summary>
    Circle,

    /// <summary>Circle outline fitted inside the rectangle, line width <see cref="Sprite.RingThickness"/> of the diameter.</summary>
    Ring,

    /// <summary>Triangle with its apex at the top centre and its base along the bottom edge.</summary>
    Triangle,

    /// <summary>An image resource named by <see cref="Sprite.Texture"/>.</summary>
    Texture,
}
