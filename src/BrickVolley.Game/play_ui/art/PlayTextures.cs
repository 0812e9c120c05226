namespace BrickVolley.Game.PlayUi.Art;

/// <summary>
/// Resource names (under assets/, without extension) of the play scene's generated pictures. The images are
/// written by tools/BrickVolley.ArtForge; both sides take the names from here so they cannot drift apart.
/// </summary>
public static class PlayTextures
{
    public const string Folder = "Images/Play/";

    public const string BlockShadow = Folder + "block_shadow";
    public const string PickupPlus = Folder + "pickup_plus";
    public const string BannerLucky = Folder + "banner_lucky";
    public const string BannerAllClear = Folder + "banner_allclear";
    public const string IconPause = Folder + "icon_pause";
    public const string IconReturnAll = Folder + "icon_return_all";
    public const string IconSoundOn = Folder + "icon_sound_on";
    public const string IconSoundOff = Folder + "icon_sound_off";
    public const string BadgeX2 = Folder + "badge_x2";
    public const string Star = Folder + "star";

    /// <summary>Brick of colour step <paramref name="step"/> (0 based), for example "Images/Play/block_07".</summary>
    public static string Block(int step) => Folder + BlockName(step);

    /// <summary>Combo picture of combo <paramref name="combo"/> (1 to 10), for example "Images/Play/combo_03".</summary>
    public static string Combo(int combo) => Folder + ComboName(combo);

    public static string BlockName(int step) => "block_" + step.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    public static string ComboName(int combo) => "combo_" + combo.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
