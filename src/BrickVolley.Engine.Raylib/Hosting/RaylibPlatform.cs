using BrickVolley.Engine.Audio;
using BrickVolley.Engine.Content;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Raylib.Audio;
using BrickVolley.Engine.Raylib.Diagnostics;
using BrickVolley.Engine.Raylib.Input;
using BrickVolley.Engine.Raylib.Rendering;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>
/// The desktop as the engine sees it: one window, its renderer and input, and the sound device. A host runs
/// it through <see cref="IPlatform"/>: frames last the window's real frame time, input is the mouse, keyboard
/// and wheel (after the window's own fullscreen keys), and each frame is drawn and shown with
/// <see cref="Present"/>. Tests also call <see cref="ReadInput"/> and <see cref="Present"/> directly.
/// </summary>
public sealed class RaylibPlatform : IPlatform, IDisposable
{
    private readonly RaylibAudioBackend? device;
    private readonly DesktopFrameClock clock;
    private readonly DesktopInput desktopInput;
    private readonly WindowPresenter presenter;
    private DrawList? lastFrame;
    private bool disposed;

    private RaylibPlatform(RaylibWindow window, RaylibRenderer renderer, IAudioBackend audio, RaylibAudioBackend? device)
    {
        Window = window;
        Renderer = renderer;
        Audio = audio;
        this.device = device;
        clock = new DesktopFrameClock(window);
        desktopInput = new DesktopInput(this);
        presenter = new WindowPresenter(this);
    }

    public RaylibWindow Window { get; }

    public RaylibRenderer Renderer { get; }

    public RaylibInput Input { get; } = new();

    /// <summary>The sound device, or a silent stand-in (<see cref="IAudioBackend.IsAvailable"/> false).</summary>
    public IAudioBackend Audio { get; }

    public ITextMeasurer TextMeasurer => Renderer.TextMeasurer;

    public bool ShouldClose => Window.ShouldClose;

    /// <summary>Seconds the last frame took (including the wait for the frame-rate cap).</summary>
    public float FrameTime => Window.FrameTime;

    IFrameClock IPlatform.Clock => clock;

    IWindow IPlatform.Window => Window;

    /// <summary>Draws and shows the frame (where <see cref="Renderer"/> only draws it).</summary>
    IRenderer IPlatform.Renderer => presenter;

    IInputSource IPlatform.Input => desktopInput;

    /// <summary>The window's frame rate follows the engine's target; web addresses open in the system browser.</summary>
    void IPlatform.Attach(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Clock.TargetFrameRate = Window.TargetFps;
        context.UrlOpener = SystemBrowser.Open;
        presenter.Follow(context.Clock);
    }

    /// <summary>Opens the window, loads the font and opens the sound device. Throws <see cref="DesktopUnavailableException"/> without a display.</summary>
    public static RaylibPlatform Open(PlatformOptions? options = null)
    {
        options ??= new PlatformOptions();
        var assets = options.Assets ?? AssetLocator.Default;
        RaylibWindow window;
        try
        {
            window = RaylibWindow.Open(options.Window);
        }
        finally
        {
            // The window has its own X connection now (or failed); the display probe's may go.
            X11Display.ReleaseProbe();
        }

        X11IoErrors.Install();
        RaylibRenderer? renderer = null;
        try
        {
            renderer = new RaylibRenderer(assets, packAtlas: true, atlasInBackground: options.AtlasInBackground);
            RaylibAudioBackend? device = null;
            IAudioBackend audio;
            if (options.Audio)
            {
                device = new RaylibAudioBackend(assets);
                audio = device;
            }
            else
            {
                BackendLog.Info("Audio disabled; running silent");
                audio = new NullAudioBackend(assets);
            }

            StartupMarks.PlatformReady();
            return new RaylibPlatform(window, renderer, audio, device);
        }
        catch
        {
            renderer?.Dispose();
            window.Dispose();
            throw;
        }
    }

    /// <summary>Reads this frame's pointer, wheel, keys and typed text (without the window's own keys).</summary>
    public void ReadInput(ref InputFrame frame) => Input.Read(ref frame);

    /// <summary>Draws the frame and shows it; waits for the frame-rate cap and polls input events.</summary>
    public void Present(DrawList frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        Rl.BeginDrawing();
        Renderer.Render(frame);
        Rl.EndDrawing();
        lastFrame = frame;
    }

    /// <summary>
    /// The last presented frame as pixels. The frame is drawn again into the back buffer and read from there
    /// (what was on screen cannot be read back reliably once it has been swapped), so the list given to
    /// <see cref="Present"/> must not have changed since. Nothing new is shown.
    /// </summary>
    public FrameCapture CaptureFrame() => CaptureFrame(Renderer, lastFrame ?? new DrawList());

    /// <summary>Draws <paramref name="frame"/> with <paramref name="renderer"/> into the back buffer and reads it, showing nothing.</summary>
    internal FrameCapture CaptureFrame(RaylibRenderer renderer, DrawList frame)
    {
        renderer.Render(frame);
        return Window.ReadBackBuffer();
    }

    /// <summary>Writes the last presented frame to <paramref name="pngPath"/>; false (and a log line) when it cannot.</summary>
    public bool Screenshot(string pngPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(pngPath);
        var capture = CaptureFrame();
        var full = Path.GetFullPath(pngPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (!PngExport.Write(capture, full))
        {
            BackendLog.Error($"Screenshot could not be written to {full}");
            return false;
        }

        return true;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;

        // The window goes first, so a closed game is gone from the screen at once; the sound device closes after
        // it, within a bounded wait (see RaylibAudioBackend.Dispose).
        Renderer.Dispose();
        Window.Dispose();
        device?.Dispose();
    }
}
