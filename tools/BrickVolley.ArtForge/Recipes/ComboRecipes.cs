/*
 * Yields one deferred recipe per combo from 1 to 10, each painting a square transparent picture
 * when its delegate is run with a font. Layers go on back to front, since each fill covers what is
 * already there: glow, rays, sparkles, the number, then the caption. The thresholds add up, so
 * combo 10 carries every backdrop layer.
 */
using System.Globalization;
using System.Numerics;
using BrickVolley.ArtForge.Paint;
using BrickVolley.Game.Look;
using BrickVolley.Game.PlayUi.Art;

namespace BrickVolley.ArtForge.Recipes;

/// <summary>
/// The ten combo pictures. Each shows "×N" over a small "COMBO" caption; the colour warms from teal to
/// gold and the backdrop grows with the combo: nothing, then a glow, then a burst of rays, then sparkles.
/// </summary>
internal static class ComboRecipes
{
    private const int Size = 256;

    public static IEnumerable<Recipe> All()
    {
        for (var combo = 1; combo <= 10; combo++)
        {
            // The delegate runs after the loop has moved on, and a for variable is shared by all
            // its closures; without this copy, recipes collected first and painted later would all
            // draw 11.
            var n = combo;
            yield return new Recipe(PlayTextures.Combo(n), font => Combo(font, n));
        }
    }

    private static Picture Combo(GlyphFont font, int combo)
    {
        var picture = new Picture(Size, Size);
        var color = Ink.Of(PlayPalette.ComboColor(combo));
        var center = new Vector2(Size / 2f, 112f);
        // Runs from 0 at combo 1 to 1 at combo 10; at combo 4 it is 1/3, giving a glow radius of
        // about 78 and an opacity of about 0.43.
        var heat = (combo - 1) / 9f;

        if (combo >= 4)
        {
            var glow = picture.NewMask((x, y) => Shapes.Circle(x, y, center, 70f + (heat * 25f))).Blur(12);
            picture.Fill(glow, Ink.WithAlpha(color, 0.35f + (heat * 0.25f)));
        }

        if (combo >= 7)
        {
            var rays = Shapes.Star(center, 124f, 64f, 6 + combo, 0.13f);
            var burst = picture.NewMask((x, y) => Shapes.Polygon(x, y, rays, 3f));
            var fade = picture.NewMask((x, y) => Shapes.Circle(x, y, center, 70f)).Blur(16);
            // Subtracting 70% of the blurred disc leaves about 30% of the rays' coverage at the
            // centre, so they stay faint behind the number.
            picture.Fill(burst.Minus(fade.Scale(0.7f)), Ink.WithAlpha(Ink.Lighter(color, 0.35f), 0.55f));
        }

        if (combo == 10)
        {
            Sparkle(picture, new Vector2(36f, 44f), 18f);
            Sparkle(picture, new Vector2(222f, 58f), 14f);
            Sparkle(picture, new Vector2(214f, 196f), 16f);
            Sparkle(picture, new Vector2(42f, 190f), 12f);
        }

        var text = "×" + combo.ToString(CultureInfo.InvariantCulture);
        var size = font.FitSize(text, 170, 212, 128, tracking: 4);
        var letters = font.Text(Size, Size, text, size, center.X, center.Y, tracking: 4);
        var outline = Ink.Darker(color, 0.72f);
        Lettering.Paint(picture, letters, Ink.Lighter(color, 0.6f), color, outline, 9f, 5);

        var captionSize = font.FitSize("COMBO", 60, 132, 30, tracking: -2);
        var caption = font.Text(Size, Size, "COMBO", captionSize, Size / 2f, 206f, tracking: -2);
        Lettering.Paint(picture, caption, Ink.White, Ink.Lighter(color, 0.55f), outline, 6f, 3);
        return picture;
    }

    /// <summary>A four-pointed twinkle.</summary>
    private static void Sparkle(Picture picture, Vector2 at, float radius)
    {
        // The small inner radius makes the points thin: 18 outside gives about 5 inside.
        var points = Shapes.Star(at, radius, radius * 0.28f, 4);
        var mask = picture.NewMask((x, y) => Shapes.Polygon(x, y, points, 1f));
        picture.Fill(mask, Ink.White);
    }
}
