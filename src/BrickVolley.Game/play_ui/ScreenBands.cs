namespace BrickVolley.Game.PlayUi;

/// <summary>
/// The play camera's size for each band of screen shapes (width over height): the narrower the screen, the
/// taller the view, so the field's width always fits. A ratio exactly on a border joins the wider band.
/// </summary>
internal static class ScreenBands
{
    private static readonly ScreenBand Tallest = new("<color=red>9:19.5</color> : ", 7.8f);
    private static readonly ScreenBand Tall = new("<color=red>9:19</color> : ", 7.6f);
    private static readonly ScreenBand Long = new("<color=red>9:18.5</color> : ", 7.4f);
    private static readonly ScreenBand Wide18 = new("<color=red>9:18</color> : ", 7.2f);
    private static readonly ScreenBand Classic = new("<color=red>9:16</color> : ", 6.4f);

    /// <summary>
    /// Half the width every band shows at least: the field and a strip of its walls. The least falls at the
    /// narrow edge of the 9:16 band, 6.4 × 0.55 = 3.52 units.
    /// </summary>
    public const float VisibleHalfWidth = 3.52f;

    /// <summary>
    /// The band's size, raised for windows narrower than the narrowest phone band so the field's width still
    /// fits: a desktop window can be any shape down to its minimum size, and 7.8 shows that width only down to
    /// about 0.45.
    /// </summary>
    public static float FittedSize(float ratio)
    {
        var size = For(ratio).OrthographicSize;
        var needed = ratio > 0f ? VisibleHalfWidth / ratio : size;

        // The narrowest band itself fits exactly; only a clearly narrower window raises the size.
        return needed > size + 0.001f ? needed : size;
    }

    public static ScreenBand For(float ratio) => ratio switch
    {
        < 0.47f => Tallest,
        < 0.48f => Tall,
        < 0.495f => Long,
        < 0.55f => Wide18,
        _ => Classic,
    };
}

/// <summary>One band: the log label (colour tags for the development console) and the camera's orthographic size in world units.</summary>
internal sealed record ScreenBand(string Label, float OrthographicSize);
