namespace BrickVolley.Game.Shell.Art;

/// <summary>
/// Resource names (under assets/, without extension) of the splash, home and overlay pictures, written by
/// tools/BrickVolley.ArtForge. Both sides take the names from here so they cannot drift apart.
/// </summary>
public static class ShellTextures
{
    public const string Folder = "Images/Shell/";

    /// <summary>The maker's mark on the splash, 512 × 512.</summary>
    public const string MakerMark = Folder + "maker_mark";

    /// <summary>The game's title lettering, 640 × 256.</summary>
    public const string Title = Folder + "title";

    public const string IconRanking = Folder + "icon_ranking";
    public const string IconSettings = Folder + "icon_settings";
    public const string IconReview = Folder + "icon_review";
    public const string IconOtherGames = Folder + "icon_other_games";
    public const string IconSocial = Folder + "icon_social";
    public const string IconClose = Folder + "icon_close";
    public const string IconMusic = Folder + "icon_music";
    public const string IconMute = Folder + "icon_mute";

    public const string IconPlay = Folder + "icon_play";

    /// <summary>Dashed ring round the PLAY button, 512 × 512.</summary>
    public const string DottedRing = Folder + "dotted_ring";

    /// <summary>The loading mark: a ring of dots fading round, 128 × 128.</summary>
    public const string LoadingMark = Folder + "loading_mark";
}
