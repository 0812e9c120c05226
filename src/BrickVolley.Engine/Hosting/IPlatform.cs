using BrickVolley.Engine.Audio;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Hosting;

/// <summary>
/// What a host runs the engine on: where frame times come from, the surface frames are laid out for, what draws
/// them, where input comes from and the sound device. The desktop backend supplies a window over raylib; the
/// engine's <see cref="HeadlessPlatform"/> a manual clock and devices that do nothing.
/// </summary>
public interface IPlatform
{
    IFrameClock Clock { get; }

    IWindow Window { get; }

    /// <summary>Draws each finished frame (and, on a window, shows it).</summary>
    IRenderer Renderer { get; }

    /// <summary>The platform's own input devices, read for frames that are not given injected input.</summary>
    IInputSource Input { get; }

    IAudioBackend Audio { get; }

    /// <summary>True once the user has closed the platform's window.</summary>
    bool ShouldClose { get; }

    /// <summary>Connects a new engine to what the platform offers beyond the devices (frame-rate cap, web browser).</summary>
    void Attach(EngineContext context);
}
