using System.Numerics;

namespace BrickVolley.ArtForge.Paint;

/// <summary>
/// The game's display lettering: a soft drop shadow, a thick dark outline, a fill that brightens towards
/// the top and a thin light band along the upper edge, so words read on any background at small sizes.
/// </summary>
internal static class Lettering
{
    public static void Paint(Picture picture, Mask letters, Vector4 fillTop, Vector4 fillBottom, Vector4 outline, float outlineWidth, int shadowDrop)
    {
        var bounds = letters.Bounds() ?? (0, 0, picture.Width, picture.Height);
        var outer = letters.Dilate(outlineWidth);

        var shadow = outer.Shift(0, shadowDrop).Blur(Math.Max(1, shadowDrop / 2));
        picture.Fill(shadow, new Vector4(0.02f, 0.02f, 0.08f, 0.55f));
        picture.Fill(outer, outline);

        picture.Fill(letters, Picture.Vertical(fillTop, fillBottom, bounds.Top, bounds.Bottom));

        // Gloss: the top part of each letter, a little lighter.
        var gloss = letters.Minus(letters.Shift(0, Math.Max(2, (bounds.Bottom - bounds.Top) / 9)));
        picture.Fill(gloss, Ink.WithAlpha(Ink.White, 0.35f));
    }
}
