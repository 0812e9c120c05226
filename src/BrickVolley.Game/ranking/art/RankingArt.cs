using System.Numerics;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Game.Ranking.Art;

/// <summary>
/// The ranking panel's pictures: a flag for every country code the game can send (lower case), the fallback
/// "flag_default", the three medals and the loading mark. They are textures under assets/Images/Ranking made by
/// tools/BrickVolley.ArtForge, already coloured (draw them with a white tint). Both sides take names from here.
/// </summary>
public static class RankingArt
{
    public const string Folder = "Images/Ranking/";

    /// <summary>Name of the flag shown when a code has no picture of its own.</summary>
    public const string DefaultFlag = "flag_default";

    /// <summary>Flags are 3:2, drawn 96 × 64 pixels.</summary>
    public static readonly Vector2 FlagAspect = new(1.5f, 1f);

    /// <summary>
    /// Every code the system-language table gives (its "US" shows as "us"), with "kr" (the code of an entry
    /// without a country) and "un" (an unknown language) among them.
    /// </summary>
    public static readonly string[] FlagCodes =
    [
        "af", "ar", "eu", "by", "bg", "ca", "zh", "cs", "da", "nl",
        "us", "et", "fo", "fi", "fr", "de", "el", "iw", "hu", "is",
        "in", "it", "jp", "kr", "lv", "lt", "no", "pl", "pt", "ro",
        "ru", "sh", "sk", "sl", "es", "sv", "th", "tr", "uk", "vi",
        "un",
    ];

    private static readonly Sprite[] Flags = BuildFlags();

    /// <summary>Gold, silver and bronze medals for places 1, 2 and 3 (square).</summary>
    public static readonly Sprite[] Medals =
    [
        Sprite.FromTexture("medal_1", Folder + "medal_1", Vector2.One),
        Sprite.FromTexture("medal_2", Folder + "medal_2", Vector2.One),
        Sprite.FromTexture("medal_3", Folder + "medal_3", Vector2.One),
    ];

    /// <summary>A three-quarter ring that turns while a board loads (white; tint it).</summary>
    public static readonly Sprite LoadingMark = Sprite.FromTexture("ranking_loading", Folder + "loading", Vector2.One);

    /// <summary>Resource name of the flag picture named <paramref name="name"/> (a code or <see cref="DefaultFlag"/>).</summary>
    public static string FlagTexture(string name) => Folder + "flag_" + name;

    /// <summary>The flag sprites, each named by its code, and last the one named <see cref="DefaultFlag"/>.</summary>
    public static Sprite[] FlagSprites() => (Sprite[])Flags.Clone();

    /// <summary>Every picture of the panel, for galleries and checks.</summary>
    public static IReadOnlyList<Sprite> All => [.. Flags, .. Medals, LoadingMark];

    private static Sprite[] BuildFlags()
    {
        var sprites = new Sprite[FlagCodes.Length + 1];
        for (var i = 0; i < FlagCodes.Length; i++)
        {
            sprites[i] = Sprite.FromTexture(FlagCodes[i], FlagTexture(FlagCodes[i]), FlagAspect);
        }

        sprites[^1] = Sprite.FromTexture(DefaultFlag, Folder + DefaultFlag, FlagAspect);
        return sprites;
    }
}
