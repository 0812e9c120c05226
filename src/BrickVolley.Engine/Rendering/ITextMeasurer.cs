using System.Numerics;

namespace BrickVolley.Engine.Rendering;

/// <summary>Measures text in the font the backend draws with, so the engine can lay text out.</summary>
public interface ITextMeasurer
{
    /// <summary>Size in pixels of <paramref name="text"/> drawn at <paramref name="fontSize"/> (line height).</summary>
    Vector2 Measure(string text, float fontSize);

    /// <summary>
    /// As <see cref="Measure(string, float)"/> in the regular or bold face. A measurer with a single face
    /// keeps this default and measures bold like regular.
    /// </summary>
    Vector2 Measure(string text, float fontSize, bool bold) => Measure(text, fontSize);
}

/// <summary>
/// Fixed-advance metrics for hosts without a font (headless): half the size per character, a little
/// more in bold (the bundled bold face runs about a tenth wider).
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    private const float RegularAdvance = 0.5f;
    private const float BoldAdvance = 0.55f;

    public Vector2 Measure(string text, float fontSize) => Measure(text, fontSize, bold: false);

    public Vector2 Measure(string text, float fontSize, bool bold) =>
        new(text.Length * fontSize * (bold ? BoldAdvance : RegularAdvance), fontSize);
}
