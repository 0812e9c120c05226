/*
 * Defines the recipes for the two word banners and the "×2" badge, each a function that paints
 * once it is given the font. Pictures are built from back to front: blurred shadow, pill, rim or
 * inner fill, then lettering sized by FitSize and finished by Lettering.Paint. Coordinates are
 * fixed pixels, so changing a canvas or pill size means adjusting the gradient ends, stars and
 * text boxes that were worked out from it.
 */
using System.Numerics;
using BrickVolley.ArtForge.Paint;
using BrickVolley.Game.PlayUi.Art;

namespace BrickVolley.ArtForge.Recipes;

/// <summary>The "LUCKY!" and "ALL CLEAR!" banners and the "×2" badge of the doubled all-clear.</summary>
internal static class BannerRecipes
{
    public static IEnumerable<Recipe> All()
    {
        yield return new Recipe(PlayTextures.BannerLucky, font => Banner(font, "LUCKY!", Ink.Hex(0xB65CF0FF), Ink.Hex(0xF2568AFF), Ink.Hex(0xFFD54AFF)));
        yield return new Recipe(PlayTextures.BannerAllClear, font => Banner(font, "ALL CLEAR!", Ink.Hex(0x2FC6D9FF), Ink.Hex(0x3E7DF4FF), Ink.Hex(0xFFFFFFFF)));
        yield return new Recipe(PlayTextures.BadgeX2, Badge);
    }

    /// <summary>A pill ribbon in two colours with a light rim, the word over it and a star at each end.</summary>
    private static Picture Banner(GlyphFont font, string word, Vector4 left, Vector4 right, Vector4 letterColor)
    {
        const int width = 512;
        const int height = 192;
        var picture = new Picture(width, height);
        var center = new Vector2(width / 2f, 100f);
        var half = new Vector2(214f, 50f);

        // A radius equal to the half height makes the ends full half circles. The ribbon covers x
        // 42 to 470 and y 50 to 150.
        var ribbon = picture.NewMask((x, y) => Shapes.RoundedBox(x, y, center, half, 50f));
        picture.Fill(ribbon.Shift(0, 6).Blur(4), new Vector4(0.02f, 0.02f, 0.08f, 0.5f));
        // 42 is the ribbon's left end and 428 its width, so the colours are mixed equally at x =
        // 256.
        picture.Fill(ribbon, (x, _) => Vector4.Lerp(left, right, Math.Clamp((x - 42f) / 428f, 0f, 1f)));
        // Half size and radius both shrink by 6, which keeps the rim 6 pixels thick around the
        // curves too.
        var inner = picture.NewMask((x, y) => Shapes.RoundedBox(x, y, center, half - new Vector2(6f), 44f));
        picture.Fill(ribbon.Minus(inner), Ink.WithAlpha(Ink.White, 0.5f));
        var upperHalf = picture.NewMask((x, y) => Shapes.RoundedBox(x, y, center - new Vector2(0f, 22f), new Vector2(half.X - 10f, 20f), 20f));
        // Multiplying by the inner mask keeps the highlight off the rim.
        picture.Fill(upperHalf.Times(inner), Ink.WithAlpha(Ink.White, 0.14f));

        foreach (var (x, r) in new[] { (40f, 30f), (472f, 30f) })
        {
            var points = Shapes.Star(new Vector2(x, 100f), r, r * 0.45f, 5, 0.2f);
            var star = picture.NewMask((px, py) => Shapes.Polygon(px, py, points, 3f));
            // The grown star goes down first, so only its 5-pixel border shows around the gold
            // one.
            picture.Fill(star.Dilate(5f), Ink.Hex(0x2A1A44FF));
            picture.Fill(star, Ink.Hex(0xFFD54AFF));
        }

        // Ink 340 wide centred on 256 spans 86 to 426, between the two stars. Tracking must match
        // the Text call below, or the measured width would be wrong.
        var size = font.FitSize(word, 120, 340, 92, tracking: 2);
        var letters = font.Text(width, height, word, size, center.X, center.Y - 4f, tracking: 2);
        // White sums to 3.0 and gets the stronger 0.12, since Lighter cannot brighten it and the
        // fill would look almost flat. The gold of "LUCKY!" sums to about 2.1 and gets 0.05.
        var fillBottom = Ink.Darker(letterColor, letterColor.X + letterColor.Y + letterColor.Z > 2.9f ? 0.12f : 0.05f);
        Lettering.Paint(picture, letters, Ink.Lighter(letterColor, 0.5f), fillBottom, Ink.Hex(0x241845FF), 8f, 5);
        return picture;
    }

    private static Picture Badge(GlyphFont font)
    {
        var picture = new Picture(160, 112);
        var center = new Vector2(80f, 56f);
        var pill = picture.NewMask((x, y) => Shapes.RoundedBox(x, y, center, new Vector2(72f, 46f), 40f));
        picture.Fill(pill.Shift(0, 4).Blur(3), new Vector4(0.02f, 0.02f, 0.08f, 0.45f));
        picture.Fill(pill, Ink.White);
        var inner = picture.NewMask((x, y) => Shapes.RoundedBox(x, y, center, new Vector2(65f, 39f), 34f));
        // The gradient ends are the inner pill's top and bottom, 56 − 39 = 17 and 56 + 39 = 95.
        // The white pill below stays visible as a 7-pixel rim.
        picture.Fill(inner, Picture.Vertical(Ink.Hex(0xFF7A9EFF), Ink.Hex(0xE63F77FF), 17f, 95f));
        var size = font.FitSize("×2", 90, 104, 62);
        var letters = font.Text(160, 112, "×2", size, 80f, 55f);
        Lettering.Paint(picture, letters, Ink.White, Ink.Hex(0xFFE9F0FF), Ink.Hex(0x7A1740FF), 4f, 2);
        return picture;
    }
}
