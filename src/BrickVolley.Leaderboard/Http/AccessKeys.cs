/*
 * Holds the app, launching and admin keys as UTF-8 bytes and answers whether a request's key is
 * among them. App and launching keys go through Matches, which first checks the key's form; the
 * admin key is compared on its own and may be absent, which turns admin access off.
 */
using System.Security.Cryptography;
using System.Text;

namespace BrickVolley.Leaderboard.Http;

/// <summary>The keys requests may carry, compared in constant time so an answer's timing tells nothing of a key.</summary>
public sealed class AccessKeys
{
    private readonly byte[][] appKeys;
    private readonly byte[][] launchingKeys;
    private readonly byte[]? adminKey;

    public AccessKeys(IEnumerable<string> appKeys, IEnumerable<string> launchingKeys, string? adminKey)
    {
        this.appKeys = [.. appKeys.Select(Encoding.UTF8.GetBytes)];
        this.launchingKeys = [.. launchingKeys.Select(Encoding.UTF8.GetBytes)];
        this.adminKey = string.IsNullOrEmpty(adminKey) ? null : Encoding.UTF8.GetBytes(adminKey);
    }

    public bool IsAppKey(string? key) => Matches(key, appKeys);

    public bool IsLaunchingKey(string? key) => Matches(key, launchingKeys);

    public bool AdminEnabled => adminKey is not null;

    public bool IsAdminKey(string? key) =>
        adminKey is not null && key is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), adminKey);

    private static bool Matches(string? key, byte[][] allowed)
    {
        // A configured key that breaks this form can never match, since only keys of 1 to 64 ASCII
        // letters and digits get past here.
        if (!Identifiers.IsValidAppKey(key))
        {
            return false;
        }

        var bytes = Encoding.UTF8.GetBytes(key!);
        var found = false;
        foreach (var candidate in allowed)
        {
            // No early exit on a match, so the time taken does not show which key matched.
            found |= CryptographicOperations.FixedTimeEquals(bytes, candidate);
        }

        return found;
    }
}
