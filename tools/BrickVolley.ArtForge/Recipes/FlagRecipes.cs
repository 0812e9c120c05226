/*
 * Pairs country codes with paint callbacks and yields them as recipes, followed by one fallback
 * card. Designs holds the table, and All looks up the codes listed in RankingArt.FlagCodes, so
 * that list decides which flags are made and in what order. Painting is deferred: FlagCard.Paint
 * creates a fresh card when a recipe is invoked, runs the design on it and then adds the edge and
 * light. Within a design the calls are layers, so a later shape covers an earlier one and
 * reordering them changes the flag.
 */
using BrickVolley.ArtForge.Paint;
using BrickVolley.Game.Ranking.Art;

namespace BrickVolley.ArtForge.Recipes;

/// <summary>
/// The ranking rows' flags: one plain geometric design per country code (stripes, crosses, discs, stars), on a
/// 3:2 card with rounded corners, a thin dark edge and a soft light top, so they read at row size.
/// </summary>
internal static class FlagRecipes
{
    public static IEnumerable<Recipe> All()
    {
        // The method is an iterator, so the table is built when enumeration starts, once for each
        // enumeration.
        var designs = Designs();
        foreach (var code in RankingArt.FlagCodes)
        {
            // A listed code with no design throws KeyNotFoundException here, after the earlier
            // recipes have already been handed out. Add the design along with the code. The local
            // belongs to one pass of the loop, so a deferred callback keeps its own design.
            var design = designs[code];
            yield return new Recipe(RankingArt.FlagTexture(code), _ => FlagCard.Paint(design));
        }

        yield return new Recipe(RankingArt.Folder + RankingArt.DefaultFlag, font => FlagCard.Paint(f => Unknown(f, font)));
    }

    /// <summary>
    /// Keys compare ordinally, so they must match the listed codes in exact case. A repeated key
    /// would silently replace the earlier design, because the indexer form of the initializer
    /// assigns rather than adds.
    /// </summary>
    private static Dictionary<string, Action<FlagCard>> Designs() => new(StringComparer.Ordinal)
    {
        ["af"] = f =>
        {
            f.HStripes(0xE03C31FF, 0x007A4DFF, 0x002395FF);
            // The same triangle is drawn twice, first grown by 5 pixels, so a coloured edge shows
            // beside the black one.
            f.HoistTriangle(0.42f, 0xFFB612FF, grow: 5f);
            f.HoistTriangle(0.42f, 0x000000FF);
        },
        ["ar"] = f =>
        {
            f.HStripes(0x00843DFF, 0xFFFFFFFF, 0x000000FF);
            f.Box(0f, 0f, 0.25f, 1f, 0xCE1126FF);
        },
        ["eu"] = f =>
        {
            f.Field(0xD52B1EFF);
            f.Saltire(0.13f, 0x009B48FF);
            f.Cross(0.5f, 0.12f, 0xFFFFFFFF);
        },
        ["by"] = f =>
        {
            f.HStripesWeighted((0xC8313EFF, 2f), (0x4AA657FF, 1f));
            f.Box(0f, 0f, 0.14f, 1f, 0xFFFFFFFF);
            for (var i = 0; i < 4; i++)
            {
                // Centres fall at 0.14, 0.38, 0.62 and 0.86 of the height, and x = 0.07 is the
                // middle of the 0.14-wide band.
                f.Diamond(0.07f, 0.14f + (i * 0.24f), 0.06f, 0xC8313EFF);
            }
        },
        ["bg"] = f => f.HStripes(0xFFFFFFFF, 0x00966EFF, 0xD62612FF),
        ["ca"] = f =>
        {
            f.Field(0xFCDD09FF);
            for (var i = 0; i < 4; i++)
            {
                // Fills the second, fourth, sixth and eighth ninths of the height. The field shows
                // through as the other five stripes, including the top and bottom ones.
                f.Box(0f, (1f + (2f * i)) / 9f, 1f, (2f + (2f * i)) / 9f, 0xDA121AFF);
            }
        },
        ["zh"] = f =>
        {
            f.Field(0xEE1C25FF);
            f.Star(0.2f, 0.3f, 0.17f, 0xFFDE00FF);
            f.Star(0.37f, 0.12f, 0.05f, 0xFFDE00FF, 0.5f);
            f.Star(0.43f, 0.24f, 0.05f, 0xFFDE00FF, 0.9f);
            f.Star(0.43f, 0.42f, 0.05f, 0xFFDE00FF, 0.1f);
            f.Star(0.37f, 0.54f, 0.05f, 0xFFDE00FF, 0.5f);
        },
        ["cs"] = f =>
        {
            f.HStripes(0xFFFFFFFF, 0xD7141AFF);
            f.HoistTriangle(0.5f, 0x11457EFF);
        },
        ["da"] = f =>
        {
            f.Field(0xC8102EFF);
            f.Cross(0.37f, 0.14f, 0xFFFFFFFF);
        },
        ["nl"] = f => f.HStripes(0xAE1C28FF, 0xFFFFFFFF, 0x21468BFF),
        ["us"] = f =>
        {
            var stripes = new uint[13];
            for (var i = 0; i < stripes.Length; i++)
            {
                // Thirteen is odd, so giving the even indexes red makes both the first and last
                // stripes red.
                stripes[i] = i % 2 == 0 ? 0xB22234FFu : 0xFFFFFFFFu;
            }

            f.HStripes(stripes);
            // Seven thirteenths of the height ends the corner box exactly on a stripe boundary.
            f.Box(0f, 0f, 0.42f, 7f / 13f, 0x3C3B6EFF);
            for (var row = 0; row < 4; row++)
            {
                for (var col = 0; col < 5; col++)
                {
                    // The last disc centre is at (0.37, 0.455), which keeps the whole grid inside
                    // the corner box of 0.42 by about 0.54.
                    f.Disc(0.05f + (col * 0.08f), 0.08f + (row * 0.125f), 0.025f, 0xFFFFFFFF);
                }
            }
        },
        ["et"] = f => f.HStripes(0x0072CEFF, 0x000000FF, 0xFFFFFFFF),
        ["fo"] = f =>
        {
            f.Field(0xFFFFFFFF);
            // The wide cross must come first. It is 17.6 pixels thick and the next one 8.8, which
            // leaves a 4.4-pixel border on either side.
            f.Cross(0.37f, 0.22f, 0x0065BDFF);
            f.Cross(0.37f, 0.11f, 0xEF303EFF);
        },
        ["fi"] = f =>
        {
            f.Field(0xFFFFFFFF);
            f.Cross(0.37f, 0.2f, 0x002F6CFF);
        },
        ["fr"] = f => f.VStripes(0x002654FF, 0xFFFFFFFF, 0xED2939FF),
        ["de"] = f => f.HStripes(0x000000FF, 0xDD0000FF, 0xFFCE00FF),
        ["el"] = f =>
        {
            var stripes = new uint[9];
            for (var i = 0; i < stripes.Length; i++)
            {
                stripes[i] = i % 2 == 0 ? 0x0D5EAFFFu : 0xFFFFFFFFu;
            }

            f.HStripes(stripes);
            f.Box(0f, 0f, 0.37f, 5f / 9f, 0x0D5EAFFF);
            // Card width and height differ, so equal arms need different fractions: 0.074 of 120
            // and 1/9 of 80 are both about 8.9 pixels.
            f.Box(0.148f, 0f, 0.222f, 5f / 9f, 0xFFFFFFFF);
            f.Box(0f, 2f / 9f, 0.37f, 3f / 9f, 0xFFFFFFFF);
        },
        ["iw"] = f =>
        {
            f.Field(0xFFFFFFFF);
            f.Box(0f, 0.1f, 1f, 0.24f, 0x0038B8FF);
            f.Box(0f, 0.76f, 1f, 0.9f, 0x0038B8FF);
            f.Hexagram(0.5f, 0.5f, 0.2f, 0.045f, 0x0038B8FF);
        },
        ["hu"] = f => f.HStripes(0xCE2939FF, 0xFFFFFFFF, 0x477050FF),
        ["is"] = f =>
        {
            f.Field(0x02529CFF);
            f.Cross(0.37f, 0.24f, 0xFFFFFFFF);
            f.Cross(0.37f, 0.13f, 0xDC1E35FF);
        },
        ["in"] = f => f.HStripes(0xCE1126FF, 0xFFFFFFFF),
        ["it"] = f => f.VStripes(0x009246FF, 0xFFFFFFFF, 0xCE2B37FF),
        ["jp"] = f =>
        {
            f.Field(0xFFFFFFFF);
            f.Disc(0.5f, 0.5f, 0.3f, 0xBC002DFF);
        },
        ["kr"] = f =>
        {
            f.Field(0xFFFFFFFF);
            f.HalfDisc(0.5f, 0.5f, 0.25f, 0xCD2E3AFF, 0x0047A0FF);
            // Diagonally opposite corners share an angle and neighbouring corners mirror it, so a
            // change to one group of bars needs the matching change in the others.
            f.Bars(0.2f, 0.22f, -33f, 0x000000FF);
            f.Bars(0.8f, 0.22f, 33f, 0x000000FF);
            f.Bars(0.2f, 0.78f, 33f, 0x000000FF);
            f.Bars(0.8f, 0.78f, -33f, 0x000000FF);
        },
        ["lv"] = f => f.HStripesWeighted((0x9E3039FF, 2f), (0xFFFFFFFF, 1f), (0x9E3039FF, 2f)),
        ["lt"] = f => f.HStripes(0xFDB913FF, 0x006A44FF, 0xC1272DFF),
        ["no"] = f =>
        {
            f.Field(0xBA0C2FFF);
            f.Cross(0.37f, 0.25f, 0xFFFFFFFF);
            f.Cross(0.37f, 0.125f, 0x00205BFF);
        },
        ["pl"] = f => f.HStripes(0xFFFFFFFF, 0xDC143CFF),
        ["pt"] = f =>
        {
            f.VStripesWeighted((0x006600FF, 2f), (0xFF0000FF, 3f));
            // The 2:3 weights put the seam at 0.4 of the width, so both discs are centred on it.
            f.Disc(0.4f, 0.5f, 0.2f, 0xFFE900FF);
            f.Disc(0.4f, 0.5f, 0.12f, 0xFF0000FF);
        },
        ["ro"] = f => f.VStripes(0x002B7FFF, 0xFCD116FF, 0xCE1126FF),
        ["ru"] = f => f.HStripes(0xFFFFFFFF, 0x0039A6FF, 0xD52B1EFF),
        ["sh"] = f =>
        {
            f.HStripes(0x003893FF, 0xFFFFFFFF, 0xDE0000FF);
            f.Star(0.5f, 0.52f, 0.24f, 0xDE0000FF, grow: 2.5f, rim: 0xFCD116FF);
        },
        ["sk"] = f =>
        {
            f.HStripes(0xFFFFFFFF, 0x0B4EA2FF, 0xEE1C25FF);
            f.Shield(0.32f, 0.5f, 0.22f, 0xEE1C25FF, 0xFFFFFFFF);
        },
        ["sl"] = f =>
        {
            f.HStripes(0xFFFFFFFF, 0x0000FFFF, 0xFF0000FF);
            f.Shield(0.26f, 0.36f, 0.16f, 0x0000FFFF, 0xFFFFFFFF);
        },
        ["es"] = f => f.HStripesWeighted((0xAA151BFF, 1f), (0xF1BF00FF, 2f), (0xAA151BFF, 1f)),
        ["sv"] = f =>
        {
            f.Field(0x006AA7FF);
            f.Cross(0.37f, 0.2f, 0xFECC00FF);
        },
        ["th"] = f => f.HStripesWeighted((0xA51931FF, 1f), (0xF4F5F8FF, 1f), (0x2D2A4AFF, 2f), (0xF4F5F8FF, 1f), (0xA51931FF, 1f)),
        ["tr"] = f =>
        {
            f.Field(0xE30A17FF);
            // In pixels the outer disc has radius 20 and the cut-out radius 16, shifted right by
            // 4.8. The cut-out reaches 20.8 on the right, just past the outer edge, so the
            // crescent opens there, while its left side stays 8.8 thick.
            f.Crescent(0.38f, 0.5f, 0.25f, 0.2f, 0.06f, 0xFFFFFFFF);
            f.Star(0.6f, 0.5f, 0.11f, 0xFFFFFFFF, -0.31f);
        },
        ["uk"] = f => f.HStripes(0x0057B7FF, 0xFFD700FF),
        ["vi"] = f =>
        {
            f.Field(0xDA251DFF);
            f.Star(0.5f, 0.52f, 0.3f, 0xFFFF00FF);
        },
        ["un"] = f =>
        {
            f.Field(0x4B92DBFF);
            f.Globe(0.5f, 0.5f, 0.3f, 0xFFFFFFFF);
        },
    };

    /// <summary>The fallback: a slate card with a question mark, plainly "no flag" rather than any country.</summary>
    private static void Unknown(FlagCard f, GlyphFont font)
    {
        f.VerticalBlend(0x6A7198FF, 0x4A5074FF);
        // This is why the fallback callback uses the font that the country designs ignore.
        f.Letter(font, "?", 0xFFFFFFFF);
    }
}
