using System.Globalization;
using System.Text;

namespace BrickVolley.Engine.Rendering;

/// <summary>
/// Splits label text into runs of one size and colour. Understood tags: <c>&lt;size=N&gt;</c> (label units),
/// <c>&lt;size=N%&gt;</c>, <c>&lt;color=NAME&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> and <c>&lt;color=#RRGGBBAA&gt;</c>
/// (values may be quoted), each closed by <c>&lt;/size&gt;</c> or <c>&lt;/color&gt;</c>, nested freely; a
/// closing tag ends the innermost open tag of its kind. A newline starts a new line. Anything else that looks
/// like a tag (unknown names, bad values, a closing tag with nothing open) is kept as literal text; a tag left
/// open runs to the end.
/// </summary>
public static class RichText
{
    [ThreadStatic]
    private static Parser? parser;

    /// <summary>Parses <paramref name="text"/> into a new array of runs (for tests and one-off use).</summary>
    public static RichTextRun[] Parse(string text)
    {
        var runs = new List<RichTextRun>();
        Parse(text, runs);
        return [.. runs];
    }

    /// <summary>Replaces the contents of <paramref name="runs"/> with the runs of <paramref name="text"/>; returns the line count (at least 1).</summary>
    public static int Parse(string text, List<RichTextRun> runs) => Fill(text, runs, rich: true);

    /// <summary>As <see cref="Parse(string, List{RichTextRun})"/> but tags are plain text (input fields show what was typed).</summary>
    public static int ParsePlain(string text, List<RichTextRun> runs) => Fill(text, runs, rich: false);

    private static int Fill(string text, List<RichTextRun> runs, bool rich)
    {
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        parser ??= new Parser();
        return parser.Run(text ?? string.Empty, runs, rich);
    }

    private enum TagKind
    {
        OpenSize,
        CloseSize,
        OpenColor,
        CloseColor,
    }

    private sealed class Parser
    {
        private readonly StringBuilder segment = new();
        private readonly List<RichTextSize> sizes = [];
        private readonly List<Color> colors = [];

        public int Run(string text, List<RichTextRun> runs, bool rich)
        {
            // Plain one-line text (numbers, most labels) is its own single run: no copy of the string.
            if (text.AsSpan().IndexOfAny(rich ? "<\n\r" : "\n\r") < 0)
            {
                if (text.Length > 0)
                {
                    runs.Add(new RichTextRun(text, 0, RichTextSize.Inherit, null));
                }

                return 1;
            }

            segment.Clear();
            sizes.Clear();
            colors.Clear();
            var line = 0;
            var i = 0;
            while (i < text.Length)
            {
                var ch = text[i];
                if (ch == '\n')
                {
                    Flush(runs, line);
                    line++;
                    i++;
                    continue;
                }

                if (ch == '\r')
                {
                    i++;
                    continue;
                }

                if (rich && ch == '<' && TryReadTag(text, i, out var end, out var kind, out var size, out var color))
                {
                    Flush(runs, line);
                    Apply(kind, size, color);
                    i = end + 1;
                    continue;
                }

                segment.Append(ch);
                i++;
            }

            Flush(runs, line);
            return line + 1;
        }

        private void Apply(TagKind kind, RichTextSize size, Color color)
        {
            switch (kind)
            {
                case TagKind.OpenSize:
                    sizes.Add(size.Within(sizes.Count > 0 ? sizes[^1] : RichTextSize.Inherit));
                    break;
                case TagKind.CloseSize:
                    sizes.RemoveAt(sizes.Count - 1);
                    break;
                case TagKind.OpenColor:
                    colors.Add(color);
                    break;
                default:
                    colors.RemoveAt(colors.Count - 1);
                    break;
            }
        }

        private void Flush(List<RichTextRun> runs, int line)
        {
            if (segment.Length == 0)
            {
                return;
            }

            var size = sizes.Count > 0 ? sizes[^1] : RichTextSize.Inherit;
            Color? color = colors.Count > 0 ? colors[^1] : null;
            runs.Add(new RichTextRun(segment.ToString(), line, size, color));
            segment.Clear();
        }

        /// <summary>Reads a tag starting at the '&lt;' at <paramref name="start"/>; false if it is not a tag we understand here.</summary>
        private bool TryReadTag(string text, int start, out int end, out TagKind kind, out RichTextSize size, out Color color)
        {
            kind = default;
            size = RichTextSize.Inherit;
            color = Color.White;
            end = -1;
            for (var j = start + 1; j < text.Length; j++)
            {
                var c = text[j];
                if (c == '>')
                {
                    end = j;
                    break;
                }

                if (c is '<' or '\n')
                {
                    return false;
                }
            }

            if (end < 0)
            {
                return false;
            }

            var body = text.AsSpan(start + 1, end - start - 1).Trim();
            if (body.Equals("/size", StringComparison.OrdinalIgnoreCase))
            {
                kind = TagKind.CloseSize;
                return sizes.Count > 0;
            }

            if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                kind = TagKind.CloseColor;
                return colors.Count > 0;
            }

            var equals = body.IndexOf('=');
            if (equals <= 0)
            {
                return false;
            }

            var name = body[..equals].Trim();
            var value = Unquote(body[(equals + 1)..].Trim());
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
            {
                kind = TagKind.OpenSize;
                return TryParseSize(value, out size);
            }

            if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase))
            {
                kind = TagKind.OpenColor;
                return NamedColors.TryParse(value, out color);
            }

            return false;
        }

        private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
        {
            if (value.Length >= 2 && (value[0] is '"' or '\'') && value[^1] == value[0])
            {
                return value[1..^1];
            }

            return value;
        }

        private static bool TryParseSize(ReadOnlySpan<char> value, out RichTextSize size)
        {
            size = RichTextSize.Inherit;
            var relative = value.Length > 0 && value[^1] == '%';
            var number = relative ? value[..^1] : value;
            if (!float.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var parsed)
                || !float.IsFinite(parsed) || parsed <= 0f)
            {
                return false;
            }

            size = relative ? RichTextSize.Relative(parsed / 100f) : RichTextSize.Absolute(parsed);
            return true;
        }
    }
}
