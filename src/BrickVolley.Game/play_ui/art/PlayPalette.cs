using BrickVolley.Engine.Rendering;

namespace BrickVolley.Game.PlayUi.Art;

/// <summary>
/// Colours of the play scene: a calm dark frame, white balls and numbers, and the brick ramp that runs from
/// cool teal and blue in the first turns to warm magenta, red and orange late in a game.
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

    /// <summary>Anchors of the brick ramp; the steps between them are blended in a perceptual colour space.</summary>
    private static readonly Color[] BlockAnchors =
    [
        Color.FromRgba32(0x3DDBAEFF), // mint
        Color.FromRgba32(0x2FC6D9FF), // teal
        Color.FromRgba32(0x3E98F4FF), // sky blue
        Color.FromRgba32(0x6A78F6FF), // periwinkle
        Color.FromRgba32(0x9B66EEFF), // violet
        Color.FromRgba32(0xD35BD6FF), // magenta
        Color.FromRgba32(0xF2568AFF), // pink red
        Color.FromRgba32(0xF7704FFF), // coral
        Color.FromRgba32(0xFA9A38FF), // orange
    ];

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
        var spans = BlockAnchors.Length - 1;
        for (var i = 0; i < steps.Length; i++)
        {
            var position = i / (float)(steps.Length - 1) * spans;
            var from = Math.Min((int)position, spans - 1);
            steps[i] = OkLab.Lerp(BlockAnchors[from], BlockAnchors[from + 1], position - from);
        }

        return steps;
    }
}
