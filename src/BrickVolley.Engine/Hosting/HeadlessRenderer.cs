using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Hosting;

/// <summary>Draws nothing: the headless host keeps the built draw list for tests to look at.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    /// <summary>Text metrics for layout; a fixed-advance approximation unless a test supplies real ones.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    public void Render(DrawList frame)
    {
    }
}
