using System.Numerics;
using BrickVolley.ArtForge.Paint;

namespace BrickVolley.ArtForge.Recipes;

/// <summary>
/// A 3:2 flag card being painted. Positions are fractions of the card (x across from the hoist, y down from
/// the top); sizes of round things are fractions of the card's height. Every layer is cut to the card.
/// </summary>
internal sealed class FlagCard
{
    public const int Width = 120;
    public const int Height = 80;
    private const float Corner = 8f;

    private readonly Picture picture = new(Width, Height);
    private readonly Mask card;

    private FlagCard()
    {
        card = picture.NewMask((x, y) => Shapes.RoundedBox(x, y, new Vector2(Width / 2f, Height / 2f), new Vector2((Width / 2f) - 1f, (Height / 2f) - 1f), Corner));
    }

    public static Picture Paint(Action<FlagCard> design)
    {
        var flag = new FlagCard();
        design(flag);
        flag.Finish();
        return flag.picture;
    }

    public void Field(uint color) => Layer((_, _) => -1f, color);

    public void VerticalBlend(uint top, uint bottom) =>
        picture.Fill(card, Picture.Vertical(Ink.Hex(top), Ink.Hex(bottom), 0f, Height));

    public void HStripes(params uint[] colors)
    {
        var weighted = new (uint, float)[colors.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            weighted[i] = (colors[i], 1f);
        }

        HStripesWeighted(weighted);
    }

    public void HStripesWeighted(params (uint Color, float Weight)[] stripes) => Stripes(stripes, horizontal: true);

    public void VStripes(params uint[] colors)
    {
        var weighted = new (uint, float)[colors.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            weighted[i] = (colors[i], 1f);
        }

        VStripesWeighted(weighted);
    }

    public void VStripesWeighted(params (uint Color, float Weight)[] stripes) => Stripes(stripes, horizontal: false);

    /// <summary>A rectangle from (x0, y0) to (x1, y1).</summary>
    public void Box(float x0, float y0, float x1, float y1, uint color)
    {
        var center = new Vector2((x0 + x1) * 0.5f * Width, (y0 + y1) * 0.5f * Height);
        var half = new Vector2((x1 - x0) * 0.5f * Width, (y1 - y0) * 0.5f * Height);
        Layer((x, y) => Shapes.RoundedBox(x, y, center, half, 0f), color);
    }

    /// <summary>An upright cross whose vertical bar stands at <paramref name="x"/>; bars <paramref name="thickness"/> of the height.</summary>
    public void Cross(float x, float thickness, uint color)
    {
        var half = thickness * Height * 0.5f;
        Box(0f, 0.5f - (half / Height), 1f, 0.5f + (half / Height), color);
        Box(x - (half / Width), 0f, x + (half / Width), 1f, color);
    }

    /// <summary>Corner-to-corner diagonals, <paramref name="thickness"/> of the height wide.</summary>
    public void Saltire(float thickness, uint color)
    {
        var r = thickness * Height * 0.5f;
        Layer((x, y) => MathF.Min(
            Shapes.Capsule(x, y, new Vector2(-10f, -10f * Height / Width), new Vector2(Width + 10f, Height + (10f * Height / Width)), r),
            Shapes.Capsule(x, y, new Vector2(-10f, Height + (10f * Height / Width)), new Vector2(Width + 10f, -10f * Height / Width), r)), color);
    }

    /// <summary>A triangle on the hoist reaching <paramref name="depth"/> of the width at mid height.</summary>
    public void HoistTriangle(float depth, uint color, float grow = 0f)
    {
        Vector2[] points = [new(-2f, -2f), new(depth * Width, Height / 2f), new(-2f, Height + 2f)];
        Layer((x, y) => Shapes.Polygon(x, y, points, grow), color);
    }

    public void Disc(float x, float y, float radius, uint color)
    {
        var center = At(x, y);
        Layer((px, py) => Shapes.Circle(px, py, center, radius * Height), color);
    }

    /// <summary>A disc split across the middle: <paramref name="upper"/> above, <paramref name="lower"/> below, with a gentle wave.</summary>
    public void HalfDisc(float x, float y, float radius, uint upper, uint lower)
    {
        var center = At(x, y);
        var r = radius * Height;
        Layer((px, py) => Shapes.Circle(px, py, center, r), lower);
        Layer((px, py) =>
        {
            var wave = MathF.Sin((px - center.X) / r * MathF.PI) * r * 0.25f;
            return MathF.Max(Shapes.Circle(px, py, center, r), py - center.Y + wave);
        }, upper);
    }

    /// <summary>Three short parallel bars turned by <paramref name="degrees"/>, centred at (x, y).</summary>
    public void Bars(float x, float y, float degrees, uint color)
    {
        var center = At(x, y);
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var along = new Vector2(cos, sin) * 7f;
        var across = new Vector2(-sin, cos);
        for (var i = -1; i <= 1; i++)
        {
            var middle = center + (across * (i * 4.2f));
            Layer((px, py) => Shapes.Capsule(px, py, middle - along, middle + along, 1.3f), color);
        }
    }

    public void Diamond(float x, float y, float radius, uint color)
    {
        var c = At(x, y);
        var r = radius * Height;
        Vector2[] points = [c + new Vector2(0f, -r), c + new Vector2(r * 0.8f, 0f), c + new Vector2(0f, r), c + new Vector2(-r * 0.8f, 0f)];
        Layer((px, py) => Shapes.Polygon(px, py, points), color);
    }

    /// <summary>A five-pointed star, optionally with a rim of <paramref name="rim"/> grown by <paramref name="grow"/> pixels.</summary>
    public void Star(float x, float y, float radius, uint color, float turn = 0f, float grow = 0f, uint rim = 0)
    {
        var points = Shapes.Star(At(x, y), radius * Height, radius * Height * 0.4f, 5, turn);
        if (grow > 0f)
        {
            Layer((px, py) => Shapes.Polygon(px, py, points, grow), rim);
        }

        Layer((px, py) => Shapes.Polygon(px, py, points), color);
    }

    /// <summary>Two interlaced triangle outlines.</summary>
    public void Hexagram(float x, float y, float radius, float line, uint color)
    {
        var c = At(x, y);
        var r = radius * Height;
        var w = line * Height * 0.5f;
        Vector2[] up = [c + Polar(-90f, r), c + Polar(30f, r), c + Polar(150f, r)];
        Vector2[] down = [c + Polar(90f, r), c + Polar(-30f, r), c + Polar(210f, r)];
        Layer((px, py) => MathF.Min(MathF.Abs(Shapes.Polygon(px, py, up)) - w, MathF.Abs(Shapes.Polygon(px, py, down)) - w), color);
    }

    /// <summary>A disc with a smaller disc taken out, shifted towards the fly by <paramref name="shift"/> of the height.</summary>
    public void Crescent(float x, float y, float radius, float innerRadius, float shift, uint color)
    {
        var c = At(x, y);
        var inner = c + new Vector2(shift * Height, 0f);
        Layer((px, py) => MathF.Max(Shapes.Circle(px, py, c, radius * Height), -Shapes.Circle(px, py, inner, innerRadius * Height)), color);
    }

    /// <summary>A shield with a cross on it.</summary>
    public void Shield(float x, float y, float radius, uint color, uint crossColor)
    {
        var c = At(x, y);
        var r = radius * Height;
        Vector2[] outline = [c + new Vector2(-r * 0.8f, -r), c + new Vector2(r * 0.8f, -r), c + new Vector2(r * 0.8f, r * 0.2f), c + new Vector2(0f, r), c + new Vector2(-r * 0.8f, r * 0.2f)];
        Layer((px, py) => Shapes.Polygon(px, py, outline, 2f), crossColor);
        Layer((px, py) => Shapes.Polygon(px, py, outline), color);
        Layer((px, py) => MathF.Min(
            Shapes.Capsule(px, py, c + new Vector2(0f, -r * 0.65f), c + new Vector2(0f, r * 0.55f), r * 0.12f),
            Shapes.Capsule(px, py, c + new Vector2(-r * 0.45f, -r * 0.25f), c + new Vector2(r * 0.45f, -r * 0.25f), r * 0.12f)), crossColor);
    }

    /// <summary>A globe outline: a ring, its equator and two meridian arcs.</summary>
    public void Globe(float x, float y, float radius, uint color)
    {
        var c = At(x, y);
        var r = radius * Height;
        const float w = 1.6f;
        Layer((px, py) =>
        {
            var p = new Vector2(px, py) - c;
            var ring = MathF.Abs(p.Length() - r) - w;
            var inside = p.Length() - r;
            var equator = MathF.Max(MathF.Abs(p.Y) - w, inside);
            var meridian = MathF.Max(MathF.Abs(p.X) - w, inside);
            var ellipse = MathF.Max(MathF.Abs((new Vector2(p.X * 2.2f, p.Y).Length() / 2.2f) - (r * 0.45f)) - w, inside);
            return MathF.Min(MathF.Min(ring, equator), MathF.Min(meridian, ellipse));
        }, color);
    }

    /// <summary>A single character in the middle, with a soft dark outline.</summary>
    public void Letter(GlyphFont font, string letter, uint color)
    {
        var size = font.FitSize(letter, 70, 50, 50);
        var letters = font.Text(Width, Height, letter, size, Width / 2f, Height / 2f).Times(card);
        picture.Fill(letters.Dilate(3f), new Vector4(0.1f, 0.1f, 0.2f, 0.55f));
        picture.Fill(letters, Ink.Hex(color));
    }

    private static Vector2 At(float x, float y) => new(x * Width, y * Height);

    private static Vector2 Polar(float degrees, float r)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(cos, sin) * r;
    }

    private void Stripes((uint Color, float Weight)[] stripes, bool horizontal)
    {
        var total = 0f;
        foreach (var s in stripes)
        {
            total += s.Weight;
        }

        var start = 0f;
        foreach (var s in stripes)
        {
            var end = start + (s.Weight / total);
            if (horizontal)
            {
                Box(-0.01f, start, 1.01f, end + 0.002f, s.Color);
            }
            else
            {
                Box(start, -0.01f, end + 0.002f, 1.01f, s.Color);
            }

            start = end;
        }
    }

    private void Layer(Func<float, float, float> distance, uint color) =>
        picture.Fill(picture.NewMask(distance).Times(card), Ink.Hex(color));

    /// <summary>A thin dark edge, so white flags stand out on a light row, and a soft light over the top half.</summary>
    private void Finish()
    {
        var inner = picture.NewMask((x, y) => Shapes.RoundedBox(x, y, new Vector2(Width / 2f, Height / 2f), new Vector2((Width / 2f) - 3f, (Height / 2f) - 3f), Corner - 2f));
        var top = picture.NewMask((x, y) => y - (Height * 0.45f));
        picture.Fill(top.Times(inner), Ink.WithAlpha(Ink.White, 0.12f));
        picture.Fill(card.Minus(inner), new Vector4(0.05f, 0.06f, 0.14f, 0.45f));
    }
}
