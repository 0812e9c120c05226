using System.Numerics;
using BrickVolley.Engine.Animation;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Game.PlayUi.Art;

/// <summary>Shorthand for building a character from shapes: one slot per part, its attachment put in a skin.</summary>
internal static class CharacterParts
{
    /// <summary>A pill (stadium) so a part squashes into an oval instead of shrinking like a circle does.</summary>
    public static readonly Sprite Pill = new("character_pill", SpriteShape.RoundedRect, roundness: 1f);

    public static readonly Sprite Rounded = new("character_rounded", SpriteShape.RoundedRect, roundness: 0.45f);

    public static SlotData Part(SkeletonData data, Skin skin, string name, BoneData bone, Sprite sprite, Vector2 offset, Vector2 size, Color color, float rotation = 0f)
    {
        var slot = data.AddSlot(name, bone);
        skin.SetAttachment(slot, new Attachment(sprite, offset, size, color, rotation));
        return slot;
    }

    /// <summary>The two eyes with a highlight each, on the given bones.</summary>
    public static void Eyes(SkeletonData data, Skin skin, BoneData left, BoneData right, Vector2 size)
    {
        var ink = Color.FromRgba32(0x1B1E3AFF);
        var shine = size.X * 0.38f;
        Part(data, skin, "eye_l", left, Pill, Vector2.Zero, size, ink);
        Part(data, skin, "eye_r", right, Pill, Vector2.Zero, size, ink);
        Part(data, skin, "eye_l_shine", left, Sprite.Circle, new Vector2(size.X * 0.18f, size.Y * 0.2f), new Vector2(shine), Color.White);
        Part(data, skin, "eye_r_shine", right, Sprite.Circle, new Vector2(size.X * 0.18f, size.Y * 0.2f), new Vector2(shine), Color.White);
    }
}
