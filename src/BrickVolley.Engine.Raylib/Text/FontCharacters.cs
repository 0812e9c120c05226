namespace BrickVolley.Engine.Raylib.Text;

/// <summary>The characters rasterised into the font atlases: Latin-1 and the symbols interface text uses.</summary>
internal static class FontCharacters
{
    private static readonly int[] Symbols =
    [
        0x0152, 0x0153, 0x0160, 0x0161, 0x0178, 0x017D, 0x017E, 0x0192, // Windows-1252 letters
        0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, // dashes and quotes
        0x2020, 0x2021, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, // … • € ™
        0x2190, 0x2191, 0x2192, 0x2193, 0x21BB, // arrows, replay
        0x2212, 0x2215, 0x221E, 0x2248, 0x2260, 0x2264, 0x2265, // maths
        0x25A0, 0x25A1, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CB, 0x25CF, // shapes, play
        0x2605, 0x2606, 0x2665, 0x266A, 0x266B, 0x2713, 0x2715, 0x2716, 0x2764, // stars, hearts, notes, ticks
        0xFFFD,
    ];

    /// <summary>Every codepoint to rasterise, in order.</summary>
    public static int[] All()
    {
        var list = new List<int>(256);
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange(Symbols);
        return [.. list];
    }
}
