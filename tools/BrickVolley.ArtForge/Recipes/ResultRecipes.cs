/*
 * Yields recipes whose callbacks paint the ribbon, glow, medals and plain white icons when
 * invoked. Ribbon and Medal stack shadows, bodies and highlights in call order and finish with
 * lettering, so their fills can't be reordered freely. Icon instead fills one mask from a shape
 * function passed to it. Those functions return distances that are negative inside, with y growing
 * downwards: Min joins shapes, Max keeps their overlap, and a negated distance cuts a shape away.
 */
using System.Numerics;
using BrickVolley.ArtForge.Paint;
using BrickVolley.Game.PlayUi.Art;
using BrickVolley.Game.Ranking.Art;

namespace BrickVolley.ArtForge.Recipes;

/// <summary>The result screen's record ribbon, replay light and button icons, and the ranking panel's medals and loading mark.</summary>
internal static class ResultRecipes
{
    public static IEnumerable<Recipe> All()
    {
        yield return new Recipe(ResultArt.RibbonTexture, Ribbon);
        yield return new Recipe(ResultArt.GlowTexture, _ => Glow());
        yield return new Recipe(ResultArt.ReplayIconTexture, _ => Icon(ReplayArrow));
        yield return new Recipe(ResultArt.HomeIconTexture, _ => Icon(House));
        yield return new Recipe(RankingArt.Folder + "medal_1", font => Medal(font, "1", 0xFFD54AFF, 0xE09A1CFF, 0x7A4A08FF));
        yield return new Recipe(RankingArt.Folder + "medal_2", font => Medal(font, "2", 0xE8EDF5FF, 0x9AA6BCFF, 0x454E66FF));
        yield return new Recipe(RankingArt.Folder + "medal_3", font => Medal(font, "3", 0xF2A86AFF, 0xB8652EFF, 0x5A2C10FF));
        yield return new Recipe(RankingArt.Folder + "loading", _ => Icon(Loading));
    }

    /// <summary>A gold band with folded, notched ends behind it and "NEW RECORD!" across it.</summary>
    private static Picture Ribbon(GlyphFont font)
    {
        const int width = 640;
        const int height = 200;
        var picture = new Picture(width, height);
        var dark = Ink.Hex(0xB0561EFF);
        var tailColor = Ink.Hex(0xE0782EFF);

        // The two tails sit lower and behind, each with a V notch at its outer end.
        Vector2[] left = [new(20f, 70f), new(150f, 70f), new(150f, 160f), new(20f, 160f), new(56f, 115f)];
        // Mirrors the left tail about the middle of the canvas, x = 320, so each x is 640 minus
        // its partner. Keep the two lists in step.
        Vector2[] right = [new(620f, 70f), new(490f, 70f), new(490f, 160f), new(620f, 160f), new(584f, 115f)];
        var tails = picture.NewMask((x, y) => MathF.Min(Shapes.Polygon(x, y, left, 3f), Shapes.Polygon(x, y, right, 3f)));
        // The shadow is the tails' own mask moved down 6 pixels and blurred. It has to be filled
        // before the tails, or it would darken them.
        picture.Fill(tails.Shift(0, 6).Blur(4), new Vector4(0.02f, 0.02f, 0.08f, 0.45f));
        picture.Fill(tails, tailColor);

        // The folds where the band turns under.
        Vector2[] foldL = [new(110f, 138f), new(150f, 138f), new(150f, 160f)];
        Vector2[] foldR = [new(530f, 138f), new(490f, 138f), new(490f, 160f)];
        // The folds start at y = 138 while the band ends at 140. The band is painted later and
        // covers the overlap, so no seam shows.
        picture.Fill(picture.NewMask((x, y) => MathF.Min(Shapes.Polygon(x, y, foldL), Shapes.Polygon(x, y, foldR))), dark);

        var band = picture.NewMask((x, y) => Shapes.RoundedBox(x, y, new Vector2(320f, 96f), new Vector2(215f, 44f), 10f));
        picture.Fill(band.Shift(0, 6).Blur(4), new Vector4(0.02f, 0.02f, 0.08f, 0.5f));
        // The gradient limits are the band's top and bottom, 96 - 44 and 96 + 44. Move them along
        // with the band.
        picture.Fill(band, Picture.Vertical(Ink.Hex(0xFFE07AFF), Ink.Hex(0xF5A623FF), 52f, 140f));
        var inner = picture.NewMask((x, y) => Shapes.RoundedBox(x, y, new Vector2(320f, 96f), new Vector2(207f, 36f), 6f));
        // The inner box is 8 pixels smaller on every side, so the subtraction leaves an 8-pixel
        // light rim.
        picture.Fill(band.Minus(inner), Ink.WithAlpha(Ink.White, 0.45f));

        var word = "NEW RECORD!";
        var size = font.FitSize(word, 80, 380, 58, tracking: 2);
        var letters = font.Text(width, height, word, size, 320f, 93f, tracking: 2);
        Lettering.Paint(picture, letters, Ink.White, Ink.Hex(0xFFF1D0FF), Ink.Hex(0x8A3A10FF), 6f, 4);
        return picture;
    }

    /// <summary>A round light: full in the middle, fading smoothly to nothing at the edge.</summary>
    private static Picture Glow()
    {
        const int size = 128;
        var picture = new Picture(size, size);
        // A constant negative distance counts as inside everywhere, so the mask covers the whole
        // canvas and the fade comes only from the alpha below.
        var mask = picture.NewMask((_, _) => -1f);
        picture.Fill(mask, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(size / 2f)) / (size / 2f);
            // Distance is 0 at the centre and 1 at the middle of each side. The corners reach
            // about 1.41, so the clamp is needed to keep them at zero alpha.
            var a = Math.Clamp(1f - d, 0f, 1f);
            // The smoothstep curve flattens the fade at both ends: a = 0.25 gives about 0.16, and
            // a = 0.5 gives 0.5.
            return new Vector4(1f, 1f, 1f, a * a * (3f - (2f * a)));
        });
        return picture;
    }

    /// <summary>A coin with a rim, a darker ring and the place in the middle, hanging from two short ribbons.</summary>
    private static Picture Medal(GlyphFont font, string place, uint light, uint deep, uint ink)
    {
        const int size = 128;
        var picture = new Picture(size, size);
        var center = new Vector2(64f, 72f);
        Vector2[] ribbonLeft = [new(34f, 4f), new(58f, 4f), new(70f, 44f), new(48f, 48f)];
        // Mirrors the left ribbon about x = 64. The two cross near their lower ends, and this one
        // lies on top because it is filled second.
        Vector2[] ribbonRight = [new(94f, 4f), new(70f, 4f), new(58f, 44f), new(80f, 48f)];
        picture.Fill(picture.NewMask((x, y) => Shapes.Polygon(x, y, ribbonLeft, 2f)), Ink.Hex(0xE8475EFF));
        picture.Fill(picture.NewMask((x, y) => Shapes.Polygon(x, y, ribbonRight, 2f)), Ink.Hex(0x3E7DF4FF));

        var coin = picture.NewMask((x, y) => Shapes.Circle(x, y, center, 48f));
        // Filled after the ribbons so the coin's shadow falls on them, and before the coin so it
        // doesn't darken the metal.
        picture.Fill(coin.Shift(0, 4).Blur(3), new Vector4(0.02f, 0.02f, 0.08f, 0.45f));
        picture.Fill(coin, Picture.Vertical(Ink.Lighter(Ink.Hex(light), 0.3f), Ink.Hex(deep), 26f, 118f));
        var face = picture.NewMask((x, y) => Shapes.Circle(x, y, center, 37f));
        // Coin minus face leaves radii 37 to 48. The negated circle covers everything beyond 41,
        // so removing it too leaves a thin dark ring from 37 to 41.
        picture.Fill(coin.Minus(face).Minus(picture.NewMask((x, y) => -Shapes.Circle(x, y, center, 41f))), Ink.WithAlpha(Ink.Hex(ink), 0.35f));
        picture.Fill(face, Picture.Vertical(Ink.Hex(light), Ink.Lighter(Ink.Hex(deep), 0.2f), 36f, 108f));

        var fontSize = font.FitSize(place, 64, 40, 46);
        var letters = font.Text(size, size, place, fontSize, center.X, center.Y);
        Lettering.Paint(picture, letters, Ink.White, Ink.Lighter(Ink.Hex(light), 0.4f), Ink.Hex(ink), 4f, 2);
        return picture;
    }

    private static Picture Icon(Func<float, float, float> shape)
    {
        var picture = new Picture(128, 128);
        picture.Fill(picture.NewMask(shape), Ink.White);
        return picture;
    }

    /// <summary>Three quarters of a circle turning back on itself, with an arrow head at its end.</summary>
    private static float ReplayArrow(float x, float y)
    {
        var c = new Vector2(64f, 66f);
        var p = new Vector2(x, y) - c;
        // A band 18 pixels thick, from radius 27 to 45.
        var ring = MathF.Abs(p.Length() - 36f) - 9f;

        // Leave a gap in the upper right quarter.
        var gap = MathF.Min(-p.Y, p.X) - 2f;
        // The gap value is positive only where a point is more than 2 pixels both right of and
        // above the centre, and Max then pushes it outside. At offset (25, -26) the ring gives
        // about -9 but the gap gives 23, so nothing is painted.
        var arc = MathF.Max(ring, gap);
        // The head's base is at x = 70, centred on y = 30, the height of the ring's middle line at
        // its top. It therefore joins the arc's cut end and points right across the gap.
        var head = Shapes.Polygon(x, y, [new Vector2(70f, 6f), new Vector2(70f, 54f), new Vector2(100f, 30f)], 3f);
        return MathF.Min(arc, head);
    }

    private static float House(float x, float y)
    {
        var roof = Shapes.Polygon(x, y, [new Vector2(64f, 16f), new Vector2(112f, 62f), new Vector2(16f, 62f)], 5f);
        var body = Shapes.RoundedBox(x, y, new Vector2(64f, 84f), new Vector2(32f, 30f), 6f);
        var door = Shapes.RoundedBox(x, y, new Vector2(64f, 98f), new Vector2(10f, 18f), 3f);
        // The negated door cuts a hole. The door reaches y = 116 and the body ends at 114, so the
        // opening runs out through the bottom edge.
        return MathF.Max(MathF.Min(roof, body), -door);
    }

    /// <summary>A thick ring with a quarter missing, its ends rounded.</summary>
    private static float Loading(float x, float y)
    {
        var c = new Vector2(64f);
        var p = new Vector2(x, y) - c;
        var ring = MathF.Abs(p.Length() - 44f) - 10f;
        // Without the 2-pixel margin used in ReplayArrow, the arc is cut exactly on the axes
        // through the centre, where the caps are placed.
        var gap = MathF.Min(-p.Y, p.X);
        var arc = MathF.Max(ring, gap);
        // The cap radius is half the ring's thickness, and the caps sit on its middle line at
        // radius 44. Changing either ring number means changing the caps too.
        var capA = Shapes.Circle(x, y, c + new Vector2(0f, -44f), 10f);
        var capB = Shapes.Circle(x, y, c + new Vector2(44f, 0f), 10f);
        return MathF.Min(arc, MathF.Min(capA, capB));
    }
}
