using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Hosting;

/// <summary>Draws nothing: the host keeps the built draw list for tests to look at.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    /// <summary>
    /// Whether every frame is built (false by default: a test that looks at a frame builds it with
    /// <see cref="EngineHost{TPlatform}.BuildFrame"/>). True runs the whole frame as a window runs it.
    /// </summary>
    public bool ShowsFrames { get; set; }

    /// <summary>Text metrics for layout; a fixed-advance approximation unless a test supplies real ones.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    public void Render(DrawList frame)
    {
    }
}
