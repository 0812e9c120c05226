using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Raylib.Hosting;

namespace BrickVolley.Engine.Raylib;

/// <summary>
/// The host over the desktop platform (<see cref="RaylibPlatform"/>): each frame reads the mouse and keys (or
/// injected input), runs the shared frame loop with the real frame time and draws and shows the frame. Adds what
/// only a desktop run has: Ctrl+C and polite kills close the window, the screensaver stays off while the game
/// asks for it, and screenshots.
/// </summary>
public sealed class DesktopHost : EngineHost<RaylibPlatform>
{
    private readonly X11ScreenSaver? screenSaver = OperatingSystem.IsLinux() ? new X11ScreenSaver() : null;
    private readonly StopSignals? startupSignals;

    // The first loaded scene as of the last frame, to notice a scene change.
    private Scenes.Scene? lastScene;

    /// <summary>Opens a window and sound device of its own and closes them when disposed.</summary>
    public DesktopHost(PlatformOptions? options = null)
        : this(OpenListening(options, out var signals), ownsPlatform: true)
    {
        startupSignals = signals;
        signals.Attach(this);
    }

    /// <summary>Runs in a platform that is already open (tests share one window); it stays open after disposal unless owned.</summary>
    public DesktopHost(RaylibPlatform platform, bool ownsPlatform = false)
        : base(platform, ownsPlatform) => Context.ScreenSleep = screenSaver;

    /// <summary>
    /// Runs frames until the window is closed, the game quits, <see cref="EngineHost{TPlatform}.RequestClose"/> is
    /// called or the process is asked to stop (Ctrl+C, SIGTERM), or at most <paramref name="maxFrames"/> frames.
    /// </summary>
    public override void Run(int maxFrames = int.MaxValue)
    {
        using var stopSignals = startupSignals is null ? new StopSignals(this) : null;
        base.Run(maxFrames);
    }

    public bool Screenshot(string pngPath) => Platform.Screenshot(pngPath);

    /// <summary>
    /// Between two frames after a scene change, a full compacting collection and a trim of the native heap hand back
    /// what the scene left and its load made: home after a played game held 4 MiB less for it. Play allocates
    /// nothing per frame, so nothing else ever collects it; the collection takes a few milliseconds.
    /// </summary>
    protected override void AfterFrame()
    {
        var loaded = Context.Scenes.LoadedScenes;
        var scene = loaded.Count > 0 ? loaded[0] : null;
        if (ReferenceEquals(scene, lastScene))
        {
            return;
        }

        var first = lastScene is null;
        lastScene = scene;
        if (!first)
        {
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            Diagnostics.NativeHeap.Trim();
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // The screensaver comes back when the game's window goes.
            screenSaver?.Dispose();
            startupSignals?.Dispose();
        }

        base.Dispose(disposing);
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
}
