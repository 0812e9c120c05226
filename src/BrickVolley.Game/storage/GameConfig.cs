namespace BrickVolley.Game.Storage;

/// <summary>
/// Addresses and other configuration the game is built with. Kept in one place so a build for another store or
/// maker changes them here and nowhere else.
/// </summary>
public static class GameConfig
{
    /// <summary>The game's page in the app store, opened by the review button.</summary>
    public static string UrlApp { get; set; } = "https://brickvolley.example.com/app";

    /// <summary>The maker's store page listing its other games.</summary>
    public static string UrlOtherGames { get; set; } = "https://brickvolley.example.com/games";

    /// <summary>The maker's page on a social network.</summary>
    public static string UrlSocial { get; set; } = "https://brickvolley.example.com/social";

    /// <summary>The privacy page.</summary>
    public static string UrlEula { get; set; } = "https://brickvolley.example.com/privacy";
}
