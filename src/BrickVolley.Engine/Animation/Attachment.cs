using System.Numerics;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Animation;

/// <summary>What a slot shows: a sprite placed relative to the slot's bone (offset and size in skeleton units, rotation in degrees).</summary>
public sealed record Attachment(Sprite Sprite, Vector2 Offset, Vector2 Size, Color Color, float Rotation = 0f)
{
    public Attachment(Sprite sprite, Vector2 offset, Vector2 size)
        : this(sprite, offset, size, Color.White)
    {
    }
}
