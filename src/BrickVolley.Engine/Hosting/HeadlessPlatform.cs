using BrickVolley.Engine.Audio;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Hosting;

/// <summary>
/// No window, no sound device: a manual clock, a pretend window size, a renderer that keeps nothing and a sound
/// device that plays nothing (clips still load with their real lengths, since game rules wait for them).
/// </summary>
public sealed class HeadlessPlatform(float frameSeconds = 1f / 60f) : IPlatform
{
    public ManualFrameClock Clock { get; } = new(frameSeconds);

    /// <summary>The pretend window size the frame is laid out for (portrait phone by default).</summary>
    public HeadlessWindow Window { get; } = new(540, 960);

    public HeadlessRenderer Renderer { get; } = new();

    public IInputSource Input { get; } = new NoInput();

    public NullAudioBackend Audio { get; } = new();

    public bool ShouldClose => false;

    IFrameClock IPlatform.Clock => Clock;

    IWindow IPlatform.Window => Window;

    IRenderer IPlatform.Renderer => Renderer;

    IAudioBackend IPlatform.Audio => Audio;

    public void Attach(EngineContext context)
    {
    }
}
