using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Hosting;

/// <summary>
/// The host over the <see cref="HeadlessPlatform"/>: no window or sound device and a manual clock, every frame
/// lasting exactly <see cref="FrameSeconds"/>, so tests step the game deterministically frame by frame. Faults in
/// game code surface as exceptions, and the host's engine is current on the creating thread until disposal.
/// </summary>
public sealed class HeadlessHost : EngineHost<HeadlessPlatform>
{
    private readonly EngineContext.Scope scope;

    public HeadlessHost(float frameSeconds = 1f / 60f)
        : base(new HeadlessPlatform(frameSeconds))
    {
        Context.RethrowFaults = true;

        // The host's thread sees this engine between frames too, so tests can build objects directly.
        scope = Context.MakeCurrent();
    }

    /// <summary>Real seconds each stepped frame lasts.</summary>
    public float FrameSeconds
    {
        get => Platform.Clock.FrameSeconds;
        set => Platform.Clock.FrameSeconds = value;
    }

    /// <summary>The pretend window size the frame is laid out for (portrait phone by default).</summary>
    public HeadlessWindow Window => Platform.Window;

    /// <summary>Text metrics for layout; a fixed-advance approximation unless a test supplies real ones.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => Platform.Renderer.TextMeasurer;
        set => Platform.Renderer.TextMeasurer = value;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            scope.Dispose();
        }

        base.Dispose(disposing);
    }
}
