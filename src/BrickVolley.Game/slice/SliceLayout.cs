using BrickVolley.Engine.Rendering;

namespace BrickVolley.Game.Slice;

/// <summary>Sizes, places and colours of the demonstration field, in world units (y up, field centred on 0).</summary>
internal static class SliceLayout
{
    public const string SceneName = "0_Slice";

    /// <summary>Inner half width of the walled field.</summary>
    public const float HalfWidth = 2.8f;

    /// <summary>Inner top edge of the field.</summary>
    public const float Top = 3.2f;

    /// <summary>The line balls land on and the launcher stands on.</summary>
    public const float BottomLine = -4.568f;

    public const float WallThickness = 0.4f;

    public const float BallRadius = 0.1f;

    /// <summary>Ball mass: a launch impulse of 1.5 gives 15 units per second.</summary>
    public const float BallMass = 0.1f;

    public const float LaunchImpulse = 1.5f;

    public const int BallsPerVolley = 20;

    /// <summary>Seconds between two balls of a volley.</summary>
    public const float BallGap = 0.035f;

    public const float BoxSize = 0.7f;

    /// <summary>Half the height the camera must show: the field plus room for the hits counter above it.</summary>
    public const float ViewHalfHeight = 5.4f;

    /// <summary>Layer of the balls, which pass through each other.</summary>
    public const int BallLayer = 8;

    public static readonly Color Background = Color.FromRgba32(0x14172BFF);
    public static readonly Color Field = Color.FromRgba32(0x1E2342FF);
    public static readonly Color Wall = Color.FromRgba32(0x2C335CFF);
    public static readonly Color Line = Color.FromRgba32(0x5A6396FF);
    public static readonly Color BallColor = Color.FromRgba32(0xF4F6FFFF);

    /// <summary>Box colours from low numbers to high ones.</summary>
    public static readonly Color[] Palette =
    [
        Color.FromRgba32(0x3DD6C6FF),
        Color.FromRgba32(0x4BA3F5FF),
        Color.FromRgba32(0x7C6CF2FF),
        Color.FromRgba32(0xD45FE0FF),
        Color.FromRgba32(0xF2577FFF),
        Color.FromRgba32(0xF79B45FF),
    ];

    public static Color ColorFor(int number, int maxNumber)
    {
        var step = maxNumber <= 1 ? 0 : (int)((number - 1) / (float)maxNumber * Palette.Length);
        return Palette[Math.Clamp(step, 0, Palette.Length - 1)];
    }
}
