using System.Numerics;
using BrickVolley.ArtForge.Paint;
using BrickVolley.Game.Shell.Art;

namespace BrickVolley.ArtForge.Recipes;

/// <summary>
/// Pictures of the splash, home screen and overlay: the team's own mark, the title lettering, the round
/// buttons' icons (white on transparent, tinted by the game), the dashed ring and the loading mark.
/// </summary>
internal static class ShellRecipes
{
    private const int IconSize = 128;

    public static IEnumerable<Recipe> All()
    {
        yield return new Recipe(ShellTextures.MakerMark, MakerMark);
        yield return new Recipe(ShellTextures.Title, Title);
        yield return new Recipe(ShellTextures.IconPlay, _ => Icon(Play));
        yield return new Recipe(ShellTextures.IconRanking, _ => Icon(Podium));
        yield return new Recipe(ShellTextures.IconSettings, _ => Icon(Gear));
        yield return new Recipe(ShellTextures.IconReview, _ => Icon(ReviewStar));
        yield return new Recipe(ShellTextures.IconOtherGames, _ => Icon(Tiles));
        yield return new Recipe(ShellTextures.IconSocial, _ => Icon(Share));
        yield return new Recipe(ShellTextures.IconClose, _ => Icon(Cross));
        yield return new Recipe(ShellTextures.IconMusic, _ => Icon(Note));
        yield return new Recipe(ShellTextures.IconMute, _ => Icon(MuteBar));
        yield return new Recipe(ShellTextures.DottedRing, _ => DottedRing());
        yield return new Recipe(ShellTextures.LoadingMark, _ => LoadingMark());
    }

    /// <summary>
    /// The team's mark: a rounded tile in the game's cool-to-warm ramp, a ball's dotted arc rising from a
    /// brick at the lower left to a full ball at the upper right, and the team's name under it.
    /// </summary>
    private static Picture MakerMark(GlyphFont font)
    {
        const int size = 512;
        var picture = new Picture(size, size);
        var center = new Vector2(256f, 210f);
        var tile = picture.NewMask((x, y) => Shapes.RoundedBox(x, y, center, new Vector2(150f, 150f), 56f));
        picture.Fill(tile.Shift(0, 10).Blur(8), new Vector4(0f, 0f, 0.04f, 0.55f));
        picture.Fill(tile, (x, y) => Vector4.Lerp(Ink.Hex(0x2FC6D9FF), Ink.Hex(0x9B66EEFF), Math.Clamp(((x - 106f) + (y - 60f)) / 600f, 0f, 1f)));
        var inner = picture.NewMask((x, y) => Shapes.RoundedBox(x, y, center, new Vector2(138f, 138f), 46f));
        picture.Fill(tile.Minus(inner), Ink.WithAlpha(Ink.White, 0.28f));

        // The brick the arc leaves from, and the arc: dots growing along a curve up and over to the ball.
        var brick = picture.NewMask((x, y) => Shapes.RoundedBox(x, y, new Vector2(190f, 304f), new Vector2(62f, 22f), 10f));
        picture.Fill(brick, Ink.WithAlpha(Ink.White, 0.92f));
        var from = new Vector2(214f, 264f);
        var bend = new Vector2(236f, 96f);
        var to = new Vector2(336f, 150f);
        for (var i = 0; i < 5; i++)
        {
            var t = (i + 0.6f) / 5.6f;
            var u = 1f - t;
            var p = (from * (u * u)) + (bend * (2f * u * t)) + (to * (t * t));
            var r = 7f + (2.4f * i);
            var dot = picture.NewMask((x, y) => Shapes.Circle(x, y, p, r));
            picture.Fill(dot, Ink.WithAlpha(Ink.White, 0.4f + (0.1f * i)));
        }

        var ball = picture.NewMask((x, y) => Shapes.Circle(x, y, new Vector2(352f, 168f), 36f));
        picture.Fill(ball.Shift(0, 5).Blur(4), new Vector4(0.05f, 0.02f, 0.2f, 0.4f));
        picture.Fill(ball, Ink.Hex(0xFFC94AFF));
        var shine = picture.NewMask((x, y) => Shapes.Circle(x, y, new Vector2(340f, 155f), 11f));
        picture.Fill(shine, Ink.WithAlpha(Ink.White, 0.7f));

        const string name = "BRICK VOLLEY TEAM";
        var fontSize = font.FitSize(name, 44, 380, 40, tracking: -1);
        var letters = font.Text(size, size, name, fontSize, 256f, 436f, tracking: -1);
        picture.Fill(letters, Ink.Hex(0xE6E9FFFF));
        return picture;
    }

    /// <summary>"BRICK" over "VOLLEY" in the game's gold display lettering, with a small ball between.</summary>
    private static Picture Title(GlyphFont font)
    {
        const int width = 640;
        const int height = 256;
        var picture = new Picture(width, height);
        var top = font.Text(width, height, "BRICK", font.FitSize("BRICK", 120, 420, 96, tracking: 2), 320f, 70f, tracking: 2);
        var bottom = font.Text(width, height, "VOLLEY", font.FitSize("VOLLEY", 120, 520, 96, tracking: 2), 320f, 184f, tracking: 2);
        Lettering.Paint(picture, top.Union(bottom), Ink.Hex(0xFFE58AFF), Ink.Hex(0xFFB23AFF), Ink.Hex(0x241845FF), 9f, 6);
        return picture;
    }

    private static Picture Icon(Func<float, float, float> shape)
    {
        var picture = new Picture(IconSize, IconSize);
        picture.Fill(picture.NewMask(shape), Ink.White);
        return picture;
    }

    /// <summary>A triangle pointing right, its weight a little right of centre so it looks centred in a circle.</summary>
    private static float Play(float x, float y) =>
        Shapes.Polygon(x, y, [new Vector2(44f, 26f), new Vector2(104f, 64f), new Vector2(44f, 102f)], 8f);

    /// <summary>Three podium steps with a star over the highest.</summary>
    private static float Podium(float x, float y)
    {
        var left = Shapes.RoundedBox(x, y, new Vector2(30f, 94f), new Vector2(17f, 20f), 5f);
        var middle = Shapes.RoundedBox(x, y, new Vector2(64f, 84f), new Vector2(17f, 30f), 5f);
        var right = Shapes.RoundedBox(x, y, new Vector2(98f, 100f), new Vector2(17f, 14f), 5f);
        var star = Shapes.Polygon(x, y, Shapes.Star(new Vector2(64f, 30f), 22f, 9.5f, 5), 2f);
        return MathF.Min(MathF.Min(left, middle), MathF.Min(right, star));
    }

    /// <summary>A gear of eight teeth with a round hole.</summary>
    private static float Gear(float x, float y)
    {
        var c = new Vector2(64f, 64f);
        var p = new Vector2(x, y) - c;
        var body = Shapes.Circle(x, y, c, 36f);
        var teeth = float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.PI / 4f);
            var local = new Vector2((p.X * cos) + (p.Y * sin), (-p.X * sin) + (p.Y * cos));
            teeth = MathF.Min(teeth, Shapes.RoundedBox(local.X, local.Y, new Vector2(0f, -42f), new Vector2(10f, 12f), 4f));
        }

        var hole = Shapes.Circle(x, y, c, 15f);
        return MathF.Max(MathF.Min(body, teeth), -hole);
    }

    private static float ReviewStar(float x, float y) => Shapes.Polygon(x, y, Shapes.Star(new Vector2(64f, 68f), 50f, 21f, 5), 5f);

    /// <summary>Four rounded tiles: more games.</summary>
    private static float Tiles(float x, float y)
    {
        var best = float.MaxValue;
        foreach (var (cx, cy) in new[] { (40f, 40f), (88f, 40f), (40f, 88f), (88f, 88f) })
        {
            best = MathF.Min(best, Shapes.RoundedBox(x, y, new Vector2(cx, cy), new Vector2(19f, 19f), 7f));
        }

        return best;
    }

    /// <summary>Three linked circles: share and follow.</summary>
    private static float Share(float x, float y)
    {
        var a = new Vector2(36f, 64f);
        var b = new Vector2(92f, 32f);
        var c = new Vector2(92f, 96f);
        var links = MathF.Min(Shapes.Capsule(x, y, a, b, 6f), Shapes.Capsule(x, y, a, c, 6f));
        var nodes = MathF.Min(Shapes.Circle(x, y, a, 17f), MathF.Min(Shapes.Circle(x, y, b, 17f), Shapes.Circle(x, y, c, 17f)));
        return MathF.Min(links, nodes);
    }

    private static float Cross(float x, float y) => MathF.Min(
        Shapes.Capsule(x, y, new Vector2(36f, 36f), new Vector2(92f, 92f), 10f),
        Shapes.Capsule(x, y, new Vector2(36f, 92f), new Vector2(92f, 36f), 10f));

    /// <summary>Two beamed eighth notes.</summary>
    private static float Note(float x, float y)
    {
        var heads = MathF.Min(Ellipse(x, y, new Vector2(40f, 96f), 17f, 13f), Ellipse(x, y, new Vector2(92f, 84f), 17f, 13f));
        var stems = MathF.Min(Shapes.Capsule(x, y, new Vector2(53f, 94f), new Vector2(53f, 30f), 5f), Shapes.Capsule(x, y, new Vector2(105f, 82f), new Vector2(105f, 20f), 5f));
        var beam = Shapes.Polygon(x, y, [new Vector2(49f, 24f), new Vector2(109f, 12f), new Vector2(109f, 30f), new Vector2(49f, 42f)], 2f);
        return MathF.Min(MathF.Min(heads, stems), beam);
    }

    /// <summary>A slanted bar from upper right to lower left, laid over a speaker when it is silent.</summary>
    private static float MuteBar(float x, float y) => Shapes.Capsule(x, y, new Vector2(104f, 18f), new Vector2(24f, 110f), 8f);

    private static float Ellipse(float x, float y, Vector2 center, float rx, float ry)
    {
        var p = (new Vector2(x, y) - center) / new Vector2(rx, ry);
        return (p.Length() - 1f) * MathF.Min(rx, ry);
    }

    /// <summary>A ring of 24 short rounded dashes.</summary>
    private static Picture DottedRing()
    {
        const int size = 512;
        var picture = new Picture(size, size);
        var c = new Vector2(256f, 256f);
        var mask = picture.NewMask((x, y) =>
        {
            var p = new Vector2(x, y) - c;
            var angle = MathF.Atan2(p.Y, p.X);
            var step = MathF.PI * 2f / 24f;
            var nearest = MathF.Round(angle / step) * step;
            var (sin, cos) = MathF.SinCos(nearest);
            var a = c + (new Vector2(cos, sin) * 236f);
            var tangent = new Vector2(-sin, cos) * 14f;
            return Shapes.Capsule(x, y, a - tangent, a + tangent, 7f);
        });
        picture.Fill(mask, Ink.White);
        return picture;
    }

    /// <summary>Eight dots round a circle, each brighter and larger than the one before: the head leads the spin.</summary>
    private static Picture LoadingMark()
    {
        var picture = new Picture(IconSize, IconSize);
        var c = new Vector2(64f, 64f);
        for (var i = 0; i < 8; i++)
        {
            // Clockwise on screen from the top, brightest last, so a clockwise spin shows the head leading.
            var angle = (-MathF.PI / 2f) + (i * MathF.PI / 4f);
            var p = c + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 44f);
            var r = 6f + (0.9f * i);
            var dot = picture.NewMask((x, y) => Shapes.Circle(x, y, p, r));
            picture.Fill(dot, Ink.WithAlpha(Ink.White, 0.2f + (0.1f * i)));
        }

        return picture;
    }
}
