namespace BrickVolley.Leaderboard.Http;

/// <summary>The forms of the ids that travel in addresses and bodies, checked before anything reaches storage.</summary>
public static class Identifiers
{
    public const int MaxUserIdLength = 128;
    public const int MaxAppKeyLength = 64;

    /// <summary>
    /// A user id: 1 to 128 of ASCII letters, digits, '-', '_' and '.', but not "." or "..", which an address
    /// cannot carry as a path segment (they are folded away before routing), so no id may be one anywhere.
    /// </summary>
    public static bool IsValidUserId(string? userId) =>
        !string.IsNullOrEmpty(userId) && userId.Length <= MaxUserIdLength && userId.AsSpan().IndexOfAnyExcept(UserIdCharacters) < 0
        && userId is not ("." or "..");

    /// <summary>An app key: 1 to 64 ASCII letters and digits.</summary>
    public static bool IsValidAppKey(string? key) =>
        !string.IsNullOrEmpty(key) && key.Length <= MaxAppKeyLength && key.AsSpan().IndexOfAnyExcept(KeyCharacters) < 0;

    private static readonly System.Buffers.SearchValues<char> UserIdCharacters =
        System.Buffers.SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_.");

    private static readonly System.Buffers.SearchValues<char> KeyCharacters =
        System.Buffers.SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789");
}
