using BrickVolley.Engine.Rendering;
using BrickVolley.Game.PlayUi.Art;

namespace BrickVolley.Game.Play;

/// <summary>
/// How a brick shows its colour step: the brick pictures carry their own colour and are drawn untinted; a plain
/// shape (a scene built without pictures) takes the first step's colour, so its white number still reads.
/// </summary>
public static class BrickPalette
{
    /// <summary>The tint a brick sprite is drawn with: white for pictures and for a missing sprite.</summary>
    public static Color Tint(Sprite? sprite) => sprite is null || sprite.Shape == SpriteShape.Texture ? Color.White : PlayPalette.BlockColor(0);

    /// <summary>
    /// Colour of the burst when a brick showing <paramref name="step"/> breaks: the step's colour lifted a little
    /// towards white, since the chips fade out over the dark field and would otherwise read darker than the brick.
    /// </summary>
    public static Color EffectColor(Sprite? sprite, int step) => Color.Lerp(StepColor(step), Color.White, 0.2f);

    public static Color StepColor(int step) => PlayPalette.BlockColor(step);
}
