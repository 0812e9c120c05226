using System.Collections.Frozen;
using System.Security.Cryptography;

namespace BrickVolley.Leaderboard.Web;

/// <summary>
/// The pages' stylesheet and the game's own pictures (flags, medals, the icon), read once from the assembly.
/// Flags are looked up by country code in lower case; a code without a picture gets "flag_default", as in the game.
/// </summary>
internal sealed class WebAssets
{
    public const string Prefix = "/web/";
    private const string ResourcePrefix = "web/";

    private readonly FrozenDictionary<string, Asset> assets;
    private readonly FrozenSet<string> flagCodes;

    private WebAssets(Dictionary<string, Asset> assets)
    {
        this.assets = assets.ToFrozenDictionary(StringComparer.Ordinal);
        flagCodes = assets.Keys
            .Where(name => name.StartsWith("flag_", StringComparison.Ordinal) && name != "flag_default.png")
            .Select(name => name["flag_".Length..^".png".Length])
            .ToFrozenSet(StringComparer.Ordinal);
    }

    public static WebAssets Load()
    {
        var assembly = typeof(WebAssets).Assembly;
        var found = new Dictionary<string, Asset>();
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(ResourcePrefix, StringComparison.Ordinal))
            {
                continue;
            }

            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            var bytes = copy.ToArray();
            var name = resource[ResourcePrefix.Length..];
            var type = name.EndsWith(".css", StringComparison.Ordinal) ? "text/css; charset=utf-8" : "image/png";
            found[name] = new Asset(bytes, type, "\"" + Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, 12)) + "\"");
        }

        return new WebAssets(found);
    }

    public bool TryGet(string name, out Asset asset) => assets.TryGetValue(name, out asset!);

    /// <summary>The address of the flag picture of a country code, or of the default flag.</summary>
    public string FlagPath(string country)
    {
        var code = country.Trim().ToLowerInvariant();
        return Prefix + (flagCodes.Contains(code) ? "flag_" + code : "flag_default") + ".png";
    }

    public bool HasFlag(string country) => flagCodes.Contains(country.Trim().ToLowerInvariant());

    public sealed record Asset(byte[] Bytes, string ContentType, string ETag);
}
