using System.Numerics;
using BrickVolley.ArtForge.Paint;
using BrickVolley.Game.PlayUi.Art;

namespace BrickVolley.ArtForge.Recipes;

/// <summary>Button icons: white on transparent with soft round ends, to be tinted by the button.</summary>
internal static class IconRecipes
{
    private const int Size = 128;

    public static IEnumerable<Recipe> All()
    {
        yield return new Recipe(PlayTextures.IconPause, _ => Icon(Pause));
        yield return new Recipe(PlayTextures.IconReturnAll, _ => Icon(ReturnAll));
        yield return new Recipe(PlayTextures.IconSoundOn, _ => Icon((x, y) => MathF.Min(Speaker(x, y), Waves(x, y))));
        yield return new Recipe(PlayTextures.IconSoundOff, _ => Icon((x, y) => MathF.Min(Speaker(x, y), Cross(x, y))));
    }

    private static Picture Icon(Func<float, float, float> shape)
    {
        var picture = new Picture(Size, Size);
        picture.Fill(picture.NewMask(shape), Ink.White);
        return picture;
    }

    private static float Pause(float x, float y) => MathF.Min(
        Shapes.RoundedBox(x, y, new Vector2(44f, 64f), new Vector2(13f, 40f), 9f),
        Shapes.RoundedBox(x, y, new Vector2(84f, 64f), new Vector2(13f, 40f), 9f));

    /// <summary>An arrow pointing down onto the line the balls come home to.</summary>
    private static float ReturnAll(float x, float y)
    {
        var shaft = Shapes.Capsule(x, y, new Vector2(64f, 18f), new Vector2(64f, 66f), 9f);
        var head = Shapes.Polygon(x, y, [new Vector2(30f, 58f), new Vector2(98f, 58f), new Vector2(64f, 94f)], 5f);
        var line = Shapes.Capsule(x, y, new Vector2(24f, 110f), new Vector2(104f, 110f), 7f);
        return MathF.Min(MathF.Min(shaft, head), line);
    }

    private static float Speaker(float x, float y)
    {
        var box = Shapes.RoundedBox(x, y, new Vector2(30f, 64f), new Vector2(12f, 17f), 5f);
        var cone = Shapes.Polygon(x, y, [new Vector2(34f, 47f), new Vector2(64f, 22f), new Vector2(64f, 106f), new Vector2(34f, 81f)], 4f);
        return MathF.Min(box, cone);
    }

    /// <summary>Two arcs to the right of the speaker, cut to a wedge.</summary>
    private static float Waves(float x, float y)
    {
        var origin = new Vector2(62f, 64f);
        var near = MathF.Abs(Shapes.Circle(x, y, origin, 22f)) - 6f;
        var far = MathF.Abs(Shapes.Circle(x, y, origin, 44f)) - 6f;
        var p = new Vector2(x, y) - origin;

        // Inside the wedge of ±48° around the +x axis (distance to the wedge's sides, negative inside).
        var (sin, cos) = MathF.SinCos(48f * MathF.PI / 180f);
        var wedge = MathF.Max((p.Y * cos) - (p.X * sin), (-p.Y * cos) - (p.X * sin));
        return MathF.Max(MathF.Min(near, far), wedge);
    }

    private static float Cross(float x, float y) => MathF.Min(
        Shapes.Capsule(x, y, new Vector2(80f, 46f), new Vector2(112f, 82f), 7f),
        Shapes.Capsule(x, y, new Vector2(80f, 82f), new Vector2(112f, 46f), 7f));
}
