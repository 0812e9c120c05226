using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Raylib.Hosting;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Raylib;

/// <summary>
/// Runs the engine in a desktop window: each frame reads the mouse and keys, runs the shared frame loop
/// with the real frame time, builds the draw list and presents it.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DrawList frame = new();
    private readonly bool ownsPlatform;
    private readonly X11ScreenSaver? screenSaver = OperatingSystem.IsLinux() ? new X11ScreenSaver() : null;
    private readonly StopSignals? startupSignals;
    private InputFrame input;
    private volatile bool closeRequested;

    /// <summary>Opens a window and sound device of its own and closes them when disposed.</summary>
    public DesktopHost(PlatformOptions? options = null)
        : this(OpenListening(options, out var signals), ownsPlatform: true)
    {
        startupSignals = signals;
        signals.Attach(this);
    }

    /// <summary>Runs in a platform that is already open (tests share one window); it stays open after disposal unless owned.</summary>
    public DesktopHost(RaylibPlatform platform, bool ownsPlatform = false)
    {
        Platform = platform;
        this.ownsPlatform = ownsPlatform;
        Context = new EngineContext();
        Context.Audio.Backend = Platform.Audio;
        Context.Rendering.Window = Platform.Window;
        Context.Clock.TargetFrameRate = Platform.Window.TargetFps;
        Context.UrlOpener = SystemBrowser.Open;
        Context.ScreenSleep = screenSaver;
        Loop = new FrameLoop(Context);
    }

    public EngineContext Context { get; }

    public RaylibPlatform Platform { get; }

    public FrameLoop Loop { get; }

    /// <summary>The draw list of the last frame.</summary>
    public DrawList Frame => frame;

    /// <summary>True once <see cref="RequestClose"/> was called (or Ctrl+C pressed during <see cref="Run"/>).</summary>
    public bool IsCloseRequested => closeRequested;

    /// <summary>
    /// Runs frames until the window is closed, the game quits, <see cref="RequestClose"/> is called or the
    /// process is asked to stop (Ctrl+C, SIGTERM), or at most <paramref name="maxFrames"/> frames.
    /// </summary>
    public void Run(int maxFrames = int.MaxValue)
    {
        using var stopSignals = startupSignals is null ? new StopSignals(this) : null;
        for (var i = 0; i < maxFrames && !Platform.ShouldClose && !Context.QuitRequested && !closeRequested; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Makes <see cref="Run"/> return after the frame in progress. Safe to call from any thread.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>Runs one frame with the mouse and keyboard as input (F11 and Alt+Enter toggle fullscreen first).</summary>
    public void RunFrame()
    {
        Platform.ReadInput(ref input);
        WindowKeys.Apply(ref input, Platform.Window);
        Advance();
    }

    public bool Screenshot(string pngPath) => Platform.Screenshot(pngPath);

    /// <summary>Runs a single frame with this input instead of the mouse and keyboard (tests drive the window this way).</summary>
    public void RunFrame(in InputFrame injected)
    {
        input = injected;
        Advance();
    }

    private void Advance()
    {
        // The first frame has no previous one to measure; count it as one frame at the target rate.
        var clock = Context.Clock;
        var dt = clock.FrameCount == 0 ? 1f / Math.Max(1, clock.TargetFrameRate) : Platform.FrameTime;
        Loop.RunFrame(dt, input);

        // Game code may change the frame-rate target at any time; the window follows.
        if (Platform.Window.TargetFps != clock.TargetFrameRate)
        {
            Platform.Window.TargetFps = clock.TargetFrameRate;
        }

        using (Context.MakeCurrent())
        {
            Context.Rendering.BuildFrame(frame, Platform.Window, Platform.TextMeasurer);
        }

        Platform.Present(frame);
        if (clock.FrameCount == 1)
        {
            StartupMarks.FirstFrame();
        }
    }

    // A polite kill while the window opens, or while the first scene is built, still closes cleanly
    // (the window's place is saved), so signals are taken from before the window opens.
    private static RaylibPlatform OpenListening(PlatformOptions? options, out StopSignals signals)
    {
        signals = new StopSignals();
        try
        {
            return RaylibPlatform.Open(options);
        }
        catch
        {
            signals.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Context.Dispose();

        // The screensaver comes back when the game's window goes.
        screenSaver?.Dispose();
        startupSignals?.Dispose();
        if (ownsPlatform)
        {
            Platform.Dispose();
        }
    }
}
