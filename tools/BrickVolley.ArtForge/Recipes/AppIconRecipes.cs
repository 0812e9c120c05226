using System.Numerics;
using BrickVolley.ArtForge.Paint;

namespace BrickVolley.ArtForge.Recipes;

/// <summary>
/// The application icon for the desktop entry of the packaged game: a ball rising past two numbered-brick
/// colours on the field's dark blue, the window icon's picture drawn large and smooth.
/// </summary>
internal static class AppIconRecipes
{
    /// <summary>Resource name of the icon; the package script copies it beside the desktop entry.</summary>
    public const string AppIcon = "Images/App/brickvolley";

    private const int Size = 256;

    public static IEnumerable<Recipe> All()
    {
        yield return new Recipe(AppIcon, _ => Icon());
    }

    private static Picture Icon()
    {
        var picture = new Picture(Size, Size);
        picture.Fill(picture.NewMask((x, y) => Shapes.RoundedBox(x, y, new Vector2(128f, 128f), new Vector2(124f, 124f), 40f)), Ink.Hex(0x14172BFF));
        picture.Fill(picture.NewMask((x, y) => Shapes.RoundedBox(x, y, new Vector2(78f, 78f), new Vector2(44f, 44f), 14f)), Ink.Hex(0x3DD6C6FF));
        picture.Fill(picture.NewMask((x, y) => Shapes.RoundedBox(x, y, new Vector2(178f, 78f), new Vector2(44f, 44f), 14f)), Ink.Hex(0xF2577FFF));
        picture.Fill(picture.NewMask((x, y) => Shapes.Capsule(x, y, new Vector2(40f, 222f), new Vector2(216f, 222f), 6f)), Ink.Hex(0x5A6396FF));
        picture.Fill(picture.NewMask((x, y) => Shapes.Circle(x, y, new Vector2(128f, 172f), 26f)), Ink.Hex(0xF4F6FFFF));
        return picture;
    }
}
