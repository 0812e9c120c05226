/*
 * Resolves the value of a colour tag: text starting with '#' goes to the hex parser, and other
 * text is looked up in a fixed name table without allocating a string.
 */
namespace BrickVolley.Engine.Rendering;

/// <summary>Colour names understood by colour tags (case-insensitive).</summary>
public static class NamedColors
{
    private static readonly Dictionary<string, Color> Colors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color(1f, 0f, 0f),
        ["green"] = new Color(0f, 1f, 0f),
        ["blue"] = new Color(0f, 0f, 1f),
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["yellow"] = new Color(1f, 1f, 0f),
        ["orange"] = Color.FromRgba32(0xFFA500FF),
        ["grey"] = Color.FromRgba32(0x808080FF),
        ["gray"] = Color.FromRgba32(0x808080FF),
        ["cyan"] = new Color(0f, 1f, 1f),
        ["magenta"] = new Color(1f, 0f, 1f),
        ["purple"] = Color.FromRgba32(0x800080FF),
        ["brown"] = Color.FromRgba32(0xA52A2AFF),
        ["pink"] = Color.FromRgba32(0xFFC0CBFF),
        ["lightblue"] = Color.FromRgba32(0xADD8E6FF),
        ["clear"] = Color.Clear,
    };

    /// <summary>
    /// Must stay below Colors, since static fields initialise in textual order. The comparer has to
    /// support span lookups, as OrdinalIgnoreCase does, or this throws.
    /// </summary>
    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> SpanLookup =
        Colors.GetAlternateLookup<ReadOnlySpan<char>>();

    public static bool TryGet(ReadOnlySpan<char> name, out Color color) => SpanLookup.TryGetValue(name, out color);

    /// <summary>A colour name or "#RRGGBB" / "#RRGGBBAA".</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        // The length test keeps empty text from being indexed; it falls through to the name lookup
        // and fails there.
        if (text.Length > 0 && text[0] == '#')
        {
            return Color.TryParseHex(text, out color);
        }

        // Nothing is trimmed here, so " red" is not found.
        return TryGet(text, out color);
    }
}
