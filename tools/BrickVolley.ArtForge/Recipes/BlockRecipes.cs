using System.Numerics;
using BrickVolley.ArtForge.Paint;
using BrickVolley.Game.Look;
using BrickVolley.Game.PlayUi.Art;

namespace BrickVolley.ArtForge.Recipes;

/// <summary>The bricks (one per colour step) and the soft shadow drawn under them.</summary>
internal static class BlockRecipes
{
    private const int Size = 128;

    public static IEnumerable<Recipe> All()
    {
        for (var step = 0; step < PlayPalette.BlockStepCount; step++)
        {
            var color = Ink.Of(PlayPalette.BlockColor(step));
            yield return new Recipe(PlayTextures.Block(step), _ => Brick(color));
        }

        yield return new Recipe(PlayTextures.BlockShadow, _ => Shadow());
    }

    /// <summary>
    /// A rounded tile: a darker lip along the bottom edge under a face that is lighter at the top, and a thin
    /// light line just inside the top edge, so the brick reads as a soft raised button.
    /// </summary>
    private static Picture Brick(Vector4 color)
    {
        var picture = new Picture(Size, Size);
        var center = new Vector2(Size / 2f);
        const float half = (Size / 2f) - 2f;
        const float radius = 24f;
        const float lip = 7f;

        var body = picture.NewMask((x, y) => Shapes.RoundedBox(x, y, center, new Vector2(half), radius));
        picture.Fill(body, Ink.Darker(color, 0.28f));

        var faceCenter = center - new Vector2(0f, lip / 2f);
        var face = picture.NewMask((x, y) => Shapes.RoundedBox(x, y, faceCenter, new Vector2(half, half - (lip / 2f)), radius));
        picture.Fill(face, Picture.Vertical(Ink.Lighter(color, 0.16f), Ink.Darker(color, 0.04f), 2f, Size - lip));

        // A light rim just inside the face's top edge.
        var inner = picture.NewMask((x, y) => Shapes.RoundedBox(x, y, faceCenter + new Vector2(0f, 3f), new Vector2(half - 3f, half - (lip / 2f) - 1f), radius - 3f));
        picture.Fill(face.Minus(inner), Ink.WithAlpha(Ink.White, 0.28f));
        return picture;
    }

    /// <summary>A blurred dark tile, already at its intended strength: draw it untinted, a little below the brick.</summary>
    private static Picture Shadow()
    {
        var picture = new Picture(Size, Size);
        var center = new Vector2(Size / 2f);
        var tile = picture.NewMask((x, y) => Shapes.RoundedBox(x, y, center, new Vector2(46f), 22f)).Blur(5);
        picture.Fill(tile, new Vector4(0.01f, 0.01f, 0.05f, 0.6f));
        return picture;
    }
}
