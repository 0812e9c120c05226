using BrickVolley.Engine.Rendering;

namespace BrickVolley.Game.Look;

/// <summary>
/// Colours of the play scene: a calm dark frame, white balls and numbers, and the brick ramp that runs from
/// cool green, teal and blue in the first turns to warm magenta, red and orange late in a game.
/// </summary>
public static class PlayPalette
{
    /// <summary>Number of brick colour steps (and brick sprites).</summary>
    public const int BlockStepCount = 20;

    public static readonly Color Background = Color.FromRgba32(0x111427FF);
    public static readonly Color Field = Color.FromRgba32(0x181C36FF);
    public static readonly Color Wall = Color.FromRgba32(0x262B50FF);

    /// <summary>Thin lines: the bottom line, separators, captions.</summary>
    public static readonly Color Line = Color.FromRgba32(0x4C5590FF);
    public static readonly Color BallWhite = Color.FromRgba32(0xF5F7FFFF);
    public static readonly Color TextWhite = Color.FromRgba32(0xFFFFFFFF);

    /// <summary>The HUD's captions over the field: light, a little cool, clearly under the white of the values.</summary>
    public static readonly Color TextCaption = Color.FromRgba32(0xC2C9F2FF);

    /// <summary>The "+n" of balls gained: the pickup's mint lifted towards white, so it reads over the launcher.</summary>
    public static readonly Color TextGained = Color.FromRgba32(0xB2FAD6FF);

    /// <summary>Captions and secondary text on the dark background.</summary>
    public static readonly Color TextDim = Color.FromRgba32(0x9AA3D6FF);
    public static readonly Color PopupPanel = Color.FromRgba32(0x232850FF);

    /// <summary>The edge drawn just outside a popup panel.</summary>
    public static readonly Color PopupEdge = Color.FromRgba32(0x3A4280FF);

    /// <summary>Full-screen dimmer behind popups.</summary>
    public static readonly Color Dimmer = Color.FromRgba32(0x05060FB8);

    /// <summary>Warm gold for highlights, the best score and the main button.</summary>
    public static readonly Color Accent = Color.FromRgba32(0xFFC94AFF);

    /// <summary>The positive (continue, resume) button colour.</summary>
    public static readonly Color ButtonGreen = Color.FromRgba32(0x35D0A0FF);

    /// <summary>Secondary buttons on the panel (home, replay, no thanks).</summary>
    public static readonly Color ButtonQuiet = Color.FromRgba32(0x3A4178FF);

    /// <summary>Extra-ball pickups and their effects.</summary>
    public static readonly Color Pickup = Color.FromRgba32(0x7CF0B4FF);

    /// <summary>Tint of the soft shadow under bricks (the shadow texture is white; this sets its strength).</summary>
    public static readonly Color Shadow = Color.FromRgba32(0x00000073);

    // The brick ramp walks the hue circle from green in the first turns through teal, blue, violet, magenta and
    // red to orange, and alternates between a lighter and a deeper shade: neighbouring steps then differ in
    // brightness as well as hue, so a brick's toughness reads at a glance and one that lost a step looks changed.
    // The walk is fastest at the start (most of it eases out, a share of it stays even so the late steps still
    // move on): the steps of the first 25 turns already reach from green to magenta, where an even walk stayed
    // between green and teal. Both shades stay dark enough for the white numbers to stand out.
    private const float FirstHue = 155f;
    private const float HueSpan = 255f;
    private const float HueEasing = 3.5f;
    private const float EvenShare = 0.3f;
    private const float LightShade = 0.66f;
    private const float DeepShade = 0.55f;
    private const float Chroma = 0.17f;

    private static readonly Color[] BlockSteps = BuildBlockSteps();

    /// <summary>The brick colours, index 0 for the first turns.</summary>
    public static ReadOnlySpan<Color> BlockColors => BlockSteps;

    /// <summary>Brick colour of a step, clamped into the ramp.</summary>
    public static Color BlockColor(int step) => BlockSteps[Math.Clamp(step, 0, BlockSteps.Length - 1)];

    /// <summary>Combo colour from combo 1 (cool) to 10 (hot gold).</summary>
    public static Color ComboColor(int combo)
    {
        ReadOnlySpan<uint> ramp = [0x45E0C0FF, 0x3FC4F0FF, 0x4F93FAFF, 0x7C7CFAFF, 0xA56CF4FF, 0xD862DCFF, 0xF25C96FF, 0xF87456FF, 0xFB9A3CFF, 0xFFCB3DFF];
        return Color.FromRgba32(ramp[Math.Clamp(combo, 1, 10) - 1]);
    }

    private static Color[] BuildBlockSteps()
    {
        var steps = new Color[BlockStepCount];
        for (var i = 0; i < steps.Length; i++)
        {
            var progress = i / (float)(steps.Length - 1);
            // Colours are only seen, never played: the system's math library may compute them.
#pragma warning disable RS0030
            var eased = 1f - MathF.Pow(1f - progress, HueEasing);
#pragma warning restore RS0030
            var hue = FirstHue + (HueSpan * ((EvenShare * progress) + ((1f - EvenShare) * eased)));
            steps[i] = OkLab.FromLch(i % 2 == 0 ? LightShade : DeepShade, Chroma, hue);
        }

        return steps;
    }
}
