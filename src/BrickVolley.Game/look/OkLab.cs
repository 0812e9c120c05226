using BrickVolley.Engine.Rendering;

// Colours are only seen, never played: the system's math library may compute them.
#pragma warning disable RS0030

namespace BrickVolley.Game.Look;

/// <summary>
/// Blends colours in the OKLab space, where equal steps look equally far apart, so a ramp between two hues
/// does not dip into grey or jump in brightness the way a plain RGB blend does.
/// </summary>
internal static class OkLab
{
    public static Color Lerp(Color a, Color b, float t)
    {
        var (l1, a1, b1) = ToLab(a);
        var (l2, a2, b2) = ToLab(b);
        var mixed = FromLab(l1 + ((l2 - l1) * t), a1 + ((a2 - a1) * t), b1 + ((b2 - b1) * t));
        return mixed with { A = a.A + ((b.A - a.A) * t) };
    }

    /// <summary>
    /// The colour of lightness <paramref name="lightness"/> (0..1), hue <paramref name="hueDegrees"/> and as much of
    /// <paramref name="chroma"/> as the screen can show: chroma is given up in small steps until the colour fits.
    /// </summary>
    public static Color FromLch(float lightness, float chroma, float hueDegrees)
    {
        var (sin, cos) = MathF.SinCos(hueDegrees * (MathF.PI / 180f));
        for (var c = chroma; c > 0f; c -= 0.005f)
        {
            if (InGamut(lightness, c * cos, c * sin))
            {
                return FromLab(lightness, c * cos, c * sin);
            }
        }

        return FromLab(lightness, 0f, 0f);
    }

    /// <summary>How far apart two colours look: their distance in OKLab (about 0.02 is the smallest visible difference).</summary>
    public static float Distance(Color a, Color b)
    {
        var (l1, a1, b1) = ToLab(a);
        var (l2, a2, b2) = ToLab(b);
        return MathF.Sqrt(((l1 - l2) * (l1 - l2)) + ((a1 - a2) * (a1 - a2)) + ((b1 - b2) * (b1 - b2)));
    }

    private static bool InGamut(float lightness, float a, float b)
    {
        var (r, g, bl) = ToLinearRgb(lightness, a, b);
        const float slack = 1e-4f;
        return r >= -slack && g >= -slack && bl >= -slack && r <= 1f + slack && g <= 1f + slack && bl <= 1f + slack;
    }

    private static (float L, float A, float B) ToLab(Color c)
    {
        var r = ToLinear(c.R);
        var g = ToLinear(c.G);
        var b = ToLinear(c.B);
        var l = MathF.Cbrt((0.4122214708f * r) + (0.5363325363f * g) + (0.0514459929f * b));
        var m = MathF.Cbrt((0.2119034982f * r) + (0.6806995451f * g) + (0.1073969566f * b));
        var s = MathF.Cbrt((0.0883024619f * r) + (0.2817188376f * g) + (0.6299787005f * b));
        return (
            (0.2104542553f * l) + (0.7936177850f * m) - (0.0040720468f * s),
            (1.9779984951f * l) - (2.4285922050f * m) + (0.4505937099f * s),
            (0.0259040371f * l) + (0.7827717662f * m) - (0.8086757660f * s));
    }

    private static Color FromLab(float lightness, float a, float b)
    {
        var (r, g, bl) = ToLinearRgb(lightness, a, b);
        return new Color(ToGamma(r), ToGamma(g), ToGamma(bl));
    }

    private static (float R, float G, float B) ToLinearRgb(float lightness, float a, float b)
    {
        var l = lightness + (0.3963377774f * a) + (0.2158037573f * b);
        var m = lightness - (0.1055613458f * a) - (0.0638541728f * b);
        var s = lightness - (0.0894841775f * a) - (1.2914855480f * b);
        l = l * l * l;
        m = m * m * m;
        s = s * s * s;
        return (
            (4.0767416621f * l) - (3.3077115913f * m) + (0.2309699292f * s),
            (-1.2684380046f * l) + (2.6097574011f * m) - (0.3413193965f * s),
            (-0.0041960863f * l) - (0.7034186147f * m) + (1.7076147010f * s));
    }

    private static float ToLinear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    private static float ToGamma(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.0031308f ? v * 12.92f : (1.055f * MathF.Pow(v, 1f / 2.4f)) - 0.055f;
    }
}
