/*
 * Yields two recipes that ignore the font and paint white shapes on transparent 128-pixel
 * canvases. Shapes are distance functions, negative inside, which NewMask turns into coverage for
 * Fill. Painting happens only when a recipe's callback is invoked.
 */
using System.Numerics;
using BrickVolley.ArtForge.Paint;
using BrickVolley.Game.PlayUi.Art;

namespace BrickVolley.ArtForge.Recipes;

/// <summary>The extra-ball pickup and a star used by the lucky character and effects. Both white, to be tinted.</summary>
internal static class PickupRecipes
{
    public static IEnumerable<Recipe> All()
    {
        yield return new Recipe(PlayTextures.PickupPlus, _ => Plus());
        yield return new Recipe(PlayTextures.Star, _ => Star());
    }

    private static Picture Plus()
    {
        var picture = new Picture(128, 128);
        var c = new Vector2(64f);
        var disc = picture.NewMask((x, y) => Shapes.Circle(x, y, c, 50f));
        picture.Fill(disc, Ink.WithAlpha(Ink.White, 0.14f));
        // The absolute distance to a circle of radius 55, less 5.5, gives a band from 49.5 to
        // 60.5. It overlaps the faint disc of radius 50 slightly, so no gap shows between them.
        var ring = picture.NewMask((x, y) => MathF.Abs(Shapes.Circle(x, y, c, 55f)) - 5.5f);
        picture.Fill(ring, Ink.White);
        // The smaller of two distances joins the shapes. The arms end 25 + 7.5 = 32.5 pixels from
        // the centre, well inside the ring.
        var plus = picture.NewMask((x, y) => MathF.Min(
            Shapes.Capsule(x, y, c - new Vector2(25f, 0f), c + new Vector2(25f, 0f), 7.5f),
            Shapes.Capsule(x, y, c - new Vector2(0f, 25f), c + new Vector2(0f, 25f), 7.5f)));
        picture.Fill(plus, Ink.White);
        return picture;
    }

    private static Picture Star()
    {
        var picture = new Picture(128, 128);
        var points = Shapes.Star(new Vector2(64f, 68f), 56f, 25f, 5);
        var star = picture.NewMask((x, y) => Shapes.Polygon(x, y, points, 4f));
        picture.Fill(star, Ink.White);
        return picture;
    }
}
