using BrickVolley.Engine.Rendering;

namespace BrickVolley.Game.Shell;

/// <summary>Colours of the splash, home screen and overlay beyond the play scene's palette.</summary>
internal static class ShellLook
{
    /// <summary>The toast's face: a light pill that stands out over the dark screens, with dark text.</summary>
    public static readonly Color ToastFace = Color.FromRgba32(0xF2F4FFFF);

    /// <summary>The toast's default text colour; a toast may colour its own text with tags.</summary>
    public static readonly Color ToastText = Color.FromRgba32(0x232850FF);

    /// <summary>A soft dark disc behind the spinning loading mark.</summary>
    public static readonly Color LoadingDisc = Color.FromRgba32(0x0B0D1CCC);

    /// <summary>The volume bars' track and the input field's well.</summary>
    public static readonly Color Track = Color.FromRgba32(0x161A36FF);

    /// <summary>Speaker icon while its volume is above 0, and at 0.</summary>
    public static readonly Color IconOn = Color.FromRgba32(0xFFFFFFFF);
    public static readonly Color IconMute = Color.FromRgba32(0x6B73A8FF);

    /// <summary>The mute mark over a silent speaker.</summary>
    public static readonly Color MuteMark = Color.FromRgba32(0xF2568AFF);
}
