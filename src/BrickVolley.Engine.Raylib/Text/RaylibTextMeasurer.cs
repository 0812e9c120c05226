using System.Numerics;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Raylib.Text;

/// <summary>Text metrics in the exact font and atlas the renderer draws with.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly FontSet fonts;

    internal RaylibTextMeasurer(FontSet fonts) => this.fonts = fonts;

    public Vector2 Measure(string text, float fontSize) => fonts.Measure(text, fontSize);

    public Vector2 Measure(string text, float fontSize, bool bold) => fonts.Measure(text, fontSize, bold);
}
