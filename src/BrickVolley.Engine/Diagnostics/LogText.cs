namespace BrickVolley.Engine.Diagnostics;

/// <summary>
/// Copies a log message into the line buffer without the rich-text tags labels understand (size and colour),
/// which a console or a text file would only show as noise. Other angle brackets are kept as written.
/// </summary>
internal static class LogText
{
    // A tag longer than this is not one of ours ("<color=#RRGGBBAA>" is 17 characters).
    private const int LongestTag = 32;

    /// <summary>Writes <paramref name="message"/> to <paramref name="buffer"/> at <paramref name="start"/>; returns the end.</summary>
    public static int CopyWithoutTags(string message, char[] buffer, int start)
    {
        if (!message.Contains('<', StringComparison.Ordinal))
        {
            message.CopyTo(0, buffer, start, message.Length);
            return start + message.Length;
        }

        var at = start;
        var i = 0;
        while (i < message.Length)
        {
            var ch = message[i];
            if (ch == '<' && TagLength(message, i) is var length and > 0)
            {
                i += length;
                continue;
            }

            buffer[at++] = ch;
            i++;
        }

        return at;
    }

    /// <summary>The length of the size or colour tag opening at <paramref name="start"/>, 0 when there is none.</summary>
    private static int TagLength(string text, int start)
    {
        var end = text.IndexOf('>', start + 1, Math.Min(LongestTag, text.Length - start - 1));
        if (end < 0)
        {
            return 0;
        }

        var body = text.AsSpan(start + 1, end - start - 1);
        if (body.Length > 0 && body[0] == '/')
        {
            body = body[1..];
            return IsName(body) ? end - start + 1 : 0;
        }

        var equals = body.IndexOf('=');
        return equals > 0 && IsName(body[..equals]) && body[(equals + 1)..].IndexOfAny('<', ' ') < 0 ? end - start + 1 : 0;
    }

    private static bool IsName(ReadOnlySpan<char> name) =>
        name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("size", StringComparison.OrdinalIgnoreCase);
}
