namespace BrickVolley.Leaderboard.Http;

/// <summary>Keeps app keys out of the log: only their first two characters are shown.</summary>
public static class AppKeyMask
{
    private const string KeySegment = "/appkeys/";
    private const string LaunchingSegment = "/application/";

    public static string Mask(string? key) =>
        string.IsNullOrEmpty(key) ? "(none)" : key.Length <= 2 ? "**" : string.Concat(key.AsSpan(0, 2), "**************");

    /// <summary>
    /// Any text (a log line, an exception's message) with every key after "/appkeys/" or "/application/" masked,
    /// in any letter case, wherever it stands; a key ends at the first character that is not a letter or digit.
    /// </summary>
    public static string MaskText(string text)
    {
        if (text.IndexOf(KeySegment, StringComparison.OrdinalIgnoreCase) < 0
            && text.IndexOf(LaunchingSegment, StringComparison.OrdinalIgnoreCase) < 0)
        {
            return text;
        }

        var masked = new System.Text.StringBuilder(text.Length);
        var at = 0;
        while (at < text.Length)
        {
            var next = NextKeyStart(text, at);
            if (next < 0)
            {
                break;
            }

            var end = next;
            while (end < text.Length && char.IsAsciiLetterOrDigit(text[end]))
            {
                end++;
            }

            masked.Append(text, at, next - at).Append(Mask(text[next..end]));
            at = end;
        }

        return masked.Append(text, at, text.Length - at).ToString();
    }

    // Where the next key begins (just after one of the segments), or -1.
    private static int NextKeyStart(string text, int from)
    {
        var key = text.IndexOf(KeySegment, from, StringComparison.OrdinalIgnoreCase);
        var launching = text.IndexOf(LaunchingSegment, from, StringComparison.OrdinalIgnoreCase);
        if (key < 0 && launching < 0)
        {
            return -1;
        }

        return launching < 0 || (key >= 0 && key < launching) ? key + KeySegment.Length : launching + LaunchingSegment.Length;
    }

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
