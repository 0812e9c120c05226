using BrickVolley.Engine.Raylib.Diagnostics;
using BrickVolley.Engine.Raylib.Input;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Timing;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>
/// The one desktop window (raylib keeps a single global window). Sizes are in render pixels, the pixels
/// draw commands use. The window opens without raylib's high-DPI mode, so render pixels, screen
/// coordinates and mouse positions agree on every platform; on a high-DPI monitor the window itself is made
/// larger instead (<see cref="DpiScale"/>). Its place, size and fullscreen state can be kept in a file
/// across runs (<see cref="WindowOptions.PlacementFile"/>).
/// </summary>
public sealed class RaylibWindow : IWindow, IDisposable
{
    private int targetFps;

    private static RaylibWindow? openWindow;

    private readonly BackBufferReader backBuffer = new();

    private readonly int minWidth;
    private readonly int minHeight;
    private string? placementFile;
    private int defaultWidth;
    private int defaultHeight;

    // The window's place and size before it went fullscreen.
    private WindowPlacement? windowed;

    private RaylibWindow(string glRenderer, int minWidth, int minHeight)
    {
        GlRenderer = glRenderer;
        this.minWidth = minWidth;
        this.minHeight = minHeight;
    }

    public int Width => Math.Max(1, Rl.GetRenderWidth());

    public int Height => Math.Max(1, Rl.GetRenderHeight());

    /// <summary>The GL renderer string, for the log and bug reports.</summary>
    public string GlRenderer { get; }

    /// <summary>True once the user asked to close the window (close button). Escape does not close it.</summary>
    public bool ShouldClose => !IsOpen || Rl.WindowShouldClose();

    /// <summary>Seconds the last frame took.</summary>
    public float FrameTime => IsOpen ? Rl.GetFrameTime() : 0f;

    public bool IsOpen => openWindow == this;

    /// <summary>Frames per second the window waits for after each frame (0 = as fast as possible).</summary>
    public int TargetFps
    {
        get => targetFps;
        set
        {
            targetFps = Math.Max(0, value);
            if (IsOpen)
            {
                Rl.SetTargetFPS(targetFps);
            }
        }
    }

    /// <summary>Opens the window; throws <see cref="DesktopUnavailableException"/> when there is no display.</summary>
    public static RaylibWindow Open(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        if (openWindow is not null)
        {
            throw new InvalidOperationException("The window is already open; raylib supports one window per process.");
        }

        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new DesktopUnavailableException("No display: set DISPLAY or run under xvfb-run.");
        }

        if (OperatingSystem.IsLinux()
            && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && !X11Display.Answers())
        {
            throw new DesktopUnavailableException(
                $"No X server answers on DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}; start one or run under xvfb-run.");
        }

        var saved = options.PlacementFile is { } file ? WindowPlacement.Load(file) : null;
        var (openWidth, openHeight) = saved is { } place ? (place.Width, place.Height) : (options.Width, options.Height);
        NativeHeap.PreferMappedLargeBlocks();
        Rl.SetConfigFlags(Flags(options));
        RaylibTraceLog.WithStartupInfo(() => Rl.InitWindow(openWidth, openHeight, options.Title));
        if (!Rl.IsWindowReady())
        {
            throw new DesktopUnavailableException(
                $"The window could not be opened (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}); see raylib's messages above.");
        }

        StartupMarks.WindowOpen();

        // On a high-DPI monitor every size is scaled by its content scale, so the interface keeps its physical size.
        var scale = options.ScaleForDpi ? DpiScale.Usable(Rl.GetWindowScaleDPI().X) : 1f;
        var minWidth = DpiScale.Apply(options.MinWidth, scale);
        var minHeight = DpiScale.Apply(options.MinHeight, scale);
        Rl.SetWindowMinSize(minWidth, minHeight);
        Rl.SetTargetFPS(options.TargetFps);

        WindowIcon.Apply(options.Icon);
        ButtonEventQueue.Install();

        // raylib closes the window on Escape by default; here Escape is the phone's back key.
        Rl.SetExitKey(KeyboardKey.Null);

        var window = new RaylibWindow(RaylibTraceLog.GlRenderer ?? "unknown", minWidth, minHeight)
        {
            placementFile = options.PlacementFile,
            defaultWidth = DpiScale.Apply(options.Width, scale),
            defaultHeight = DpiScale.Apply(options.Height, scale),
        };
        openWindow = window;
        window.targetFps = options.TargetFps;
        if (scale > 1f)
        {
            BackendLog.Info($"Monitor content scale {scale.ToString(System.Globalization.CultureInfo.InvariantCulture)}: window and interface scaled by it");
        }

        window.Place(saved, options.FitToScreen);
        BackendLog.Info($"Window {window.Width}x{window.Height}, GL renderer: {window.GlRenderer}");
        return window;
    }

    /// <summary>The desktop resolution of the monitor the window is on (what fullscreen fills).</summary>
    public (int Width, int Height) MonitorSize
    {
        get
        {
            ThrowIfClosed();
            var monitor = Rl.GetCurrentMonitor();
            return (Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
        }
    }

    /// <summary>The window shows the whole desktop without borders (see <see cref="ToggleFullscreen"/>).</summary>
    public bool IsFullscreen => IsOpen && Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Switches between the window and borderless fullscreen at the desktop's resolution of the monitor the
    /// window is on; leaving fullscreen returns to the window's place and size. The new size reaches
    /// <see cref="Width"/> and <see cref="Height"/> as the window system applies it, within a frame or two.
    /// </summary>
    public void ToggleFullscreen()
    {
        ThrowIfClosed();
        if (!IsFullscreen)
        {
            windowed = CurrentWindowed();
        }

        Rl.ToggleBorderlessWindowed();
        BackendLog.Info(IsFullscreen ? "Fullscreen" : "Windowed");
    }

    /// <summary>Where the window is now, and how big; while fullscreen, the place and size it returns to.</summary>
    public WindowPlacement Placement()
    {
        ThrowIfClosed();
        return IsFullscreen && windowed is { } back ? back with { Fullscreen = true } : CurrentWindowed();
    }

    /// <summary>
    /// Resizes the window (never below its minimum size) and waits, up to <paramref name="timeout"/> (2 s by
    /// default), until the window system has applied it. False when it did not, for example because a window
    /// manager refused the size.
    /// </summary>
    public bool SetSize(int width, int height, TimeSpan? timeout = null)
    {
        ThrowIfClosed();

        // Without a window manager (Xvfb) nothing enforces the minimum size hint, so it is applied here too.
        width = Math.Max(width, minWidth);
        height = Math.Max(height, minHeight);
        Rl.SetWindowSize(width, height);
        var deadline = WallClock.UtcNow + (timeout ?? TimeSpan.FromSeconds(2));
        while (true)
        {
            Rl.PollInputEvents();
            if (Rl.GetRenderWidth() == width && Rl.GetRenderHeight() == height)
            {
                // Some GL drivers (Mesa's software one among them) resize their buffers only at a swap; without
                // one, a frame drawn next would still be clipped to the old size.
                Rl.SwapScreenBuffer();
                return true;
            }

            if (WallClock.UtcNow > deadline)
            {
                return false;
            }

            Rl.WaitTime(0.005);
        }
    }

    /// <summary>
    /// Puts the window where it was last time when that place is still on a monitor; otherwise at the default
    /// size, centred. Either way it is shrunk (keeping its shape) to fit its screen when
    /// <paramref name="fitToScreen"/>, and it goes fullscreen again if it was.
    /// </summary>
    private void Place(WindowPlacement? saved, bool fitToScreen)
    {
        var onMonitor = false;
        if (saved is { } place)
        {
            Span<(int X, int Y, int Width, int Height)> monitors = stackalloc (int, int, int, int)[Math.Clamp(Rl.GetMonitorCount(), 0, 16)];
            for (var i = 0; i < monitors.Length; i++)
            {
                var origin = Rl.GetMonitorPosition(i);
                monitors[i] = ((int)origin.X, (int)origin.Y, Rl.GetMonitorWidth(i), Rl.GetMonitorHeight(i));
            }

            onMonitor = place.IsOnAnyMonitor(monitors);
            if (onMonitor)
            {
                Rl.SetWindowPosition(place.X, place.Y);
            }
            else
            {
                BackendLog.Info($"The remembered window place ({place.X}, {place.Y}) is on no monitor; opening at the default place");
            }
        }

        if (!onMonitor && (Width, Height) != (defaultWidth, defaultHeight))
        {
            SetSize(defaultWidth, defaultHeight);
        }

        if (!onMonitor)
        {
            Centre();
        }

        if (fitToScreen)
        {
            FitToScreen();
        }

        if (saved is { Fullscreen: true })
        {
            ToggleFullscreen();
        }
    }

    private static WindowPlacement CurrentWindowed()
    {
        var position = Rl.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight(), false);
    }

    private void Centre()
    {
        var monitor = Rl.GetCurrentMonitor();
        var origin = Rl.GetMonitorPosition(monitor);
        Rl.SetWindowPosition(
            (int)origin.X + ((Rl.GetMonitorWidth(monitor) - Width) / 2),
            (int)origin.Y + ((Rl.GetMonitorHeight(monitor) - Height) / 2));
    }

    /// <summary>Shrinks the window, centred, when it does not fit the work area of the screen it is on.</summary>
    private void FitToScreen()
    {
        var monitor = Rl.GetCurrentMonitor();
        var origin = Rl.GetMonitorPosition(monitor);
        var screen = ((int)origin.X, (int)origin.Y, Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
        var (areaWidth, areaHeight) = WindowFit.WorkArea(screen, OperatingSystem.IsLinux() ? X11WorkArea.Read() : null);
        var (width, height) = WindowFit.Fit(Width, Height, minWidth, minHeight, areaWidth, areaHeight);
        if ((width, height) == (Width, Height) || !SetSize(width, height))
        {
            return;
        }

        Centre();
        BackendLog.Info($"Window shrunk to fit the {areaWidth}x{areaHeight} work area of the {screen.Item3}x{screen.Item4} screen");
    }

    /// <summary>Reads what has been drawn so far this frame (the back buffer). Call between drawing and swapping.</summary>
    internal FrameCapture ReadBackBuffer()
    {
        ThrowIfClosed();
        return backBuffer.Read(Rl.GetRenderWidth(), Rl.GetRenderHeight());
    }

    public void Close()
    {
        if (openWindow != this)
        {
            return;
        }

        if (placementFile is not null)
        {
            Placement().Save(placementFile);
        }

        backBuffer.Dispose();
        ButtonEventQueue.Uninstall();
        Rl.CloseWindow();
        openWindow = null;
    }

    public void Dispose() => Close();

    private void ThrowIfClosed() => ObjectDisposedException.ThrowIf(!IsOpen, this);

    private static ConfigFlags Flags(WindowOptions options)
    {
        ConfigFlags flags = 0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.Multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        return flags;
    }
}
