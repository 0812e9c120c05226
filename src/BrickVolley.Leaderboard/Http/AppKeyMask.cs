namespace BrickVolley.Leaderboard.Http;

/// <summary>Keeps app keys out of the log: only their first two characters are shown.</summary>
public static class AppKeyMask
{
    private const string KeySegment = "/appkeys/";
    private const string LaunchingSegment = "/application/";

    public static string Mask(string? key) =>
        string.IsNullOrEmpty(key) ? "(none)" : key.Length <= 2 ? "**" : string.Concat(key.AsSpan(0, 2), "**************");

    /// <summary>The path with the key after "/appkeys/" or "/application/" masked.</summary>
    public static string MaskPath(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "";
        }

        foreach (var segment in new[] { KeySegment, LaunchingSegment })
        {
            var at = path.IndexOf(segment, StringComparison.OrdinalIgnoreCase);
            if (at < 0)
            {
                continue;
            }

            var keyStart = at + segment.Length;
            var keyEnd = path.IndexOf('/', keyStart);
            if (keyEnd < 0)
            {
                keyEnd = path.Length;
            }

            return string.Concat(path.AsSpan(0, keyStart), Mask(path[keyStart..keyEnd]), path.AsSpan(keyEnd));
        }

        return path;
    }
}
