using BrickVolley.Engine.Rendering;

namespace BrickVolley.Game.Play;

/// <summary>
/// Colours of the brick steps. Drawn brick pictures carry their own colour and are shown untinted; the plain
/// rounded squares used when no pictures are loaded are tinted by their step, from cool to hot.
/// </summary>
public static class BrickPalette
{
    public const int PlaceholderSteps = 20;

    private const string PlaceholderPrefix = "brick_step_";

    private static readonly Color[] Steps = BuildSteps();

    private static readonly Dictionary<Sprite, Color> PlaceholderTints = [];

    /// <summary>Twenty rounded squares, one per colour step, for a scene built without the brick pictures.</summary>
    public static Sprite[] Placeholder()
    {
        var sprites = new Sprite[PlaceholderSteps];
        lock (PlaceholderTints)
        {
            for (var i = 0; i < sprites.Length; i++)
            {
                var sprite = new Sprite(PlaceholderPrefix + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), SpriteShape.RoundedRect, roundness: 0.22f);
                sprites[i] = sprite;
                PlaceholderTints[sprite] = Steps[i];
            }
        }

        return sprites;
    }

    /// <summary>The tint a brick sprite is drawn with: its step colour for placeholders, white for pictures.</summary>
    public static Color Tint(Sprite? sprite)
    {
        if (sprite is null || sprite.Shape == SpriteShape.Texture)
        {
            return Color.White;
        }

        lock (PlaceholderTints)
        {
            return PlaceholderTints.TryGetValue(sprite, out var color) ? color : Color.White;
        }
    }

    /// <summary>Colour of the burst when a brick of that step breaks.</summary>
    public static Color EffectColor(Sprite? sprite, int step)
    {
        var tint = Tint(sprite);
        return tint == Color.White ? StepColor(step) : tint;
    }

    public static Color StepColor(int step) => Steps[Math.Clamp(step, 0, Steps.Length - 1)];

    private static Color[] BuildSteps()
    {
        // Teal through blue, violet and pink to orange: twenty even steps between a few anchor colours.
        Color[] anchors =
        [
            Color.FromRgba32(0x3DD6C6FF),
            Color.FromRgba32(0x4BA3F5FF),
            Color.FromRgba32(0x7C6CF2FF),
            Color.FromRgba32(0xD45FE0FF),
            Color.FromRgba32(0xF2577FFF),
            Color.FromRgba32(0xF79B45FF),
        ];
        var steps = new Color[PlaceholderSteps];
        for (var i = 0; i < steps.Length; i++)
        {
            var t = i / (float)(steps.Length - 1) * (anchors.Length - 1);
            var a = Math.Min((int)t, anchors.Length - 2);
            steps[i] = Color.Lerp(anchors[a], anchors[a + 1], t - a);
        }

        return steps;
    }
}
