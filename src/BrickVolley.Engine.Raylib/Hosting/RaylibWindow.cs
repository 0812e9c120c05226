using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Raylib.Diagnostics;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib;

/// <summary>
/// The one desktop window (raylib keeps a single global window). Sizes are in render pixels, the pixels
/// draw commands use. The window opens without raylib's high-DPI mode, so render pixels, screen
/// coordinates and mouse positions agree on every platform.
/// </summary>
public sealed class RaylibWindow : IWindow, IDisposable
{
    private int targetFps;

    private static RaylibWindow? openWindow;

    private readonly BackBufferReader backBuffer = new();

    private readonly int minWidth;
    private readonly int minHeight;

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

        Rl.SetConfigFlags(Flags(options));
        RaylibTraceLog.WithStartupInfo(() => Rl.InitWindow(options.Width, options.Height, options.Title));
        if (!Rl.IsWindowReady())
        {
            throw new DesktopUnavailableException(
                $"The window could not be opened (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}); see raylib's messages above.");
        }

        Rl.SetWindowMinSize(options.MinWidth, options.MinHeight);
        Rl.SetTargetFPS(options.TargetFps);

        WindowIcon.Apply();
        ButtonEventQueue.Install();

        // raylib closes the window on Escape by default; here Escape is the phone's back key.
        Rl.SetExitKey(KeyboardKey.Null);

        var window = new RaylibWindow(RaylibTraceLog.GlRenderer ?? "unknown", options.MinWidth, options.MinHeight);
        openWindow = window;
        window.targetFps = options.TargetFps;
        if (options.FitToScreen)
        {
            window.FitToScreen();
        }

        BackendLog.Info($"Window {window.Width}x{window.Height}, GL renderer: {window.GlRenderer}");
        return window;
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
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(2));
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

            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Rl.WaitTime(0.005);
        }
    }

    /// <summary>Shrinks the window, centred, when it is too big for the screen it opened on.</summary>
    private void FitToScreen()
    {
        var monitor = Rl.GetCurrentMonitor();
        var screenWidth = Rl.GetMonitorWidth(monitor);
        var screenHeight = Rl.GetMonitorHeight(monitor);
        var (width, height) = WindowFit.Fit(Width, Height, minWidth, minHeight, screenWidth, screenHeight);
        if ((width, height) == (Width, Height) || !SetSize(width, height))
        {
            return;
        }

        var origin = Rl.GetMonitorPosition(monitor);
        Rl.SetWindowPosition((int)origin.X + ((screenWidth - width) / 2), (int)origin.Y + ((screenHeight - height) / 2));
        BackendLog.Info($"Window shrunk to fit the {screenWidth}x{screenHeight} screen");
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
