using System.Numerics;

namespace BrickVolley.Engine.Rendering;

/// <summary>Measures text in the font the backend draws with, so the engine can lay text out.</summary>
public interface ITextMeasurer
{
    /// <summary>Size in pixels of <paramref name="text"/> drawn at <paramref name="fontSize"/> (line height).</summary>
    Vector2 Measure(string text, float fontSize);
}

/// <summary>Fixed-advance metrics for hosts without a font (headless): half the size per character.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
}
