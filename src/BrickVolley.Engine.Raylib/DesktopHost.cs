using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Raylib;

/// <summary>
/// Runs the engine in a desktop window: each frame reads the mouse and keys, runs the shared frame loop
/// with the real frame time, builds the draw list and presents it.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DrawList frame = new();
    private InputFrame input;

    public DesktopHost(PlatformOptions? options = null)
    {
        Platform = RaylibPlatform.Open(options);
        Context = new EngineContext();
        Context.Audio.Backend = Platform.Audio;
        Context.Clock.TargetFrameRate = options?.Window.TargetFps ?? 60;
        Loop = new FrameLoop(Context);
    }

    public EngineContext Context { get; }

    public RaylibPlatform Platform { get; }

    public FrameLoop Loop { get; }

    /// <summary>The draw list of the last frame.</summary>
    public DrawList Frame => frame;

    /// <summary>Runs frames until the window is closed, or at most <paramref name="maxFrames"/> frames.</summary>
    public void Run(int maxFrames = int.MaxValue)
    {
        for (var i = 0; i < maxFrames && !Platform.ShouldClose; i++)
        {
            RunFrame();
        }
    }

    public void RunFrame()
    {
        // The first frame has no previous one to measure; count it as one frame at the target rate.
        var dt = Context.Clock.FrameCount == 0 ? 1f / Math.Max(1, Context.Clock.TargetFrameRate) : Platform.FrameTime;
        Platform.ReadInput(ref input);
        Loop.RunFrame(dt, input);
        using (Context.MakeCurrent())
        {
            Context.Rendering.BuildFrame(frame, Platform.Window, Platform.TextMeasurer);
        }

        Platform.Present(frame);
    }

    public bool Screenshot(string pngPath) => Platform.Screenshot(pngPath);

    public void Dispose() => Platform.Dispose();
}
