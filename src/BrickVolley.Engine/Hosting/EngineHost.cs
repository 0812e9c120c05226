using System.Numerics;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Engine.Hosting;

/// <summary>
/// Runs one engine on a platform: wires the engine to the platform's window, renderer, input and sound device,
/// and runs frames, each with its duration from the platform's clock, the whole frame loop and drawing. Frames
/// take their input from the platform's devices (<see cref="RunFrame()"/>, <see cref="Run"/>) or from the
/// injected input that the helpers below set up (<see cref="Step"/>, <see cref="RunFor"/>, <see cref="StepUntil"/>),
/// which is how tests and tools play the game on any platform.
/// </summary>
public class EngineHost<TPlatform> : IDisposable
    where TPlatform : IPlatform
{
    private readonly PointerTransitions transitions = new();
    private readonly PendingInput pending = new();
    private readonly bool ownsPlatform;
    private InputFrame injected;
    private InputFrame polled;
    private volatile bool closeRequested;
    private bool disposed;

    /// <param name="platform">What the engine runs on.</param>
    /// <param name="ownsPlatform">Whether disposing the host disposes the platform (when it is disposable).</param>
    public EngineHost(TPlatform platform, bool ownsPlatform = false)
    {
        ArgumentNullException.ThrowIfNull(platform);
        Platform = platform;
        this.ownsPlatform = ownsPlatform;
        Context = new EngineContext();
        Context.Audio.Backend = platform.Audio;

        // Cameras, canvases and pointer routing see the window's size between frames too.
        Context.Rendering.Window = platform.Window;
        platform.Attach(Context);
        Loop = new FrameLoop(Context);
    }

    public TPlatform Platform { get; }

    public EngineContext Context { get; }

    public FrameLoop Loop { get; }

    public GameClock Clock => Context.Clock;

    /// <summary>
    /// When set, every engine frame is one simulation tick of <see cref="TickPacer.TickSeconds"/> and a display frame
    /// runs as many ticks as its real time calls for, drawing the last; when null, each display frame is one engine
    /// frame as long as the platform's clock says.
    /// </summary>
    public TickPacer? Ticks { get; set; }

    /// <summary>The draw list of the last frame (or of the last <see cref="BuildFrame"/>).</summary>
    public DrawList Frame { get; } = new();

    /// <summary>Injected input the next stepped frames will see (pointer position and held state persist until changed).</summary>
    public ref InputFrame Input => ref injected;

    /// <summary>True once <see cref="RequestClose"/> was called.</summary>
    public bool IsCloseRequested => closeRequested;

    /// <summary>Presses the pointer at a window pixel (origin top-left, y down); the next stepped frame sees the press.</summary>
    public void PointerDown(float x, float y) => PointerDown(new Vector2(x, y));

    public void PointerDown(Vector2 position)
    {
        injected.PointerPosition = position;
        injected.PointerHeld = true;
    }

    /// <summary>Moves the pointer (a drag while it is held).</summary>
    public void PointerMove(float x, float y) => PointerMove(new Vector2(x, y));

    public void PointerMove(Vector2 position) => injected.PointerPosition = position;

    /// <summary>Releases the pointer where it is.</summary>
    public void PointerUp() => injected.PointerHeld = false;

    /// <summary>Presses and releases at a pixel over two frames (the press frame and the release frame).</summary>
    public void Click(float x, float y) => Click(new Vector2(x, y));

    public void Click(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>A press and release that both land in the next frame (a touchpad tap between two polls).</summary>
    public void QuickClick(float x, float y)
    {
        var at = new Vector2(x, y);
        transitions.Add(true, at);
        transitions.Add(false, at);
        injected.PointerTransitions = transitions;
        injected.PointerPosition = at;
        injected.PointerHeld = false;
    }

    /// <summary>A right-click on the next frame.</summary>
    public void PressSecondary() => injected.SecondaryPressed = true;

    /// <summary>Presses a key on the next frame and keeps it held until <see cref="ReleaseKey"/>.</summary>
    public void PressKey(Key key)
    {
        injected.KeysPressed.Add(key);
        injected.KeysHeld.Add(key);
    }

    public void ReleaseKey(Key key) => injected.KeysHeld.Remove(key);

    /// <summary>Presses and releases a key between two frames: the next frame sees the press, not the key held.</summary>
    public void TapKey(Key key) => injected.KeysPressed.Add(key);

    /// <summary>The window loses (true) or regains (false) the focus from the next frame on.</summary>
    public void SetInBackground(bool inBackground) => injected.InBackground = inBackground;

    /// <summary>The back key (Escape on the desktop) for the next frame.</summary>
    public void PressBack() => injected.BackPressed = true;

    /// <summary>Types text into the focused field on the next frame.</summary>
    public void Type(string text) => injected.TypedText = (injected.TypedText ?? string.Empty) + text;

    public void PressBackspace() => injected.Backspace = true;

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> (positive scrolls up) on the next frame, where the pointer is.</summary>
    public void Scroll(float notches) => injected.ScrollDelta += notches;

    /// <summary>Enter for the next frame (submits the focused field).</summary>
    public void PressEnter() => injected.Submit = true;

    /// <summary>Runs <paramref name="frames"/> frames on the injected input.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            StepOnce();
        }
    }

    /// <summary>
    /// Steps whole frames until at least <paramref name="seconds"/> of real time have passed: a number of frames
    /// worked out in advance on a clock with a fixed frame time, else frames until the real clock has moved on so far.
    /// </summary>
    public void RunFor(float seconds)
    {
        if (Platform.Clock.FixedFrameSeconds is { } frameSeconds)
        {
            var frames = (int)MathF.Ceiling((seconds / frameSeconds) - 1e-4f);
            Step(Math.Max(frames, 0));
            return;
        }

        var end = Clock.PreciseUnscaledTime + seconds;
        while (Clock.PreciseUnscaledTime < end)
        {
            StepOnce();
        }
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> (asked with this engine current) holds; false if it still fails
    /// after <paramref name="maxFrames"/>.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (Holds(condition))
            {
                return true;
            }

            StepOnce();
        }

        return Holds(condition);
    }

    /// <summary>Runs one frame on the platform's own input devices.</summary>
    public void RunFrame()
    {
        Platform.Input.Read(ref polled);
        RunFrame(polled);
    }

    /// <summary>Runs one frame on <paramref name="input"/> as given, changing nothing in it or in the injected input.</summary>
    public void RunFrame(in InputFrame input) => RunFrame(input, Platform.Clock.NextFrameSeconds(Context.Clock));

    /// <summary>
    /// Runs one frame on <paramref name="input"/> that lasts <paramref name="frameSeconds"/> whatever the platform's
    /// clock says (a fixed step in a real window, so that every run reaches the same picture).
    /// </summary>
    public void RunFrame(in InputFrame input, float frameSeconds)
    {
        if (Ticks is not { } pacer)
        {
            Loop.RunFrame(frameSeconds, input, Frame, Platform.Window, Platform.Renderer);
            return;
        }

        var due = pacer.Advance(frameSeconds);
        pending.Add(input);
        if (due == 0)
        {
            Loop.Draw(Frame, Platform.Window, Platform.Renderer);
            return;
        }

        for (var i = 0; i < due; i++)
        {
            if (i == due - 1)
            {
                Loop.RunFrame(pacer.TickSeconds, pending.Frame, Frame, Platform.Window, Platform.Renderer);
            }
            else
            {
                Loop.RunFrame(pacer.TickSeconds, pending.Frame);
            }

            // The first tick takes the events; the ticks after it see only what is held.
            pending.ClearEvents();
        }
    }

    /// <summary>
    /// Runs frames on the platform's input until the window is closed, the game quits or <see cref="RequestClose"/>
    /// is called, or at most <paramref name="maxFrames"/> frames.
    /// </summary>
    public virtual void Run(int maxFrames = int.MaxValue)
    {
        for (var i = 0; i < maxFrames && !Platform.ShouldClose && !Context.QuitRequested && !closeRequested; i++)
        {
            RunFrame();
            AfterFrame();
        }
    }

    /// <summary>Called by <see cref="Run"/> after each frame, between two frames; does nothing here.</summary>
    protected virtual void AfterFrame()
    {
    }

    /// <summary>Makes <see cref="Run"/> return after the frame in progress. Safe to call from any thread.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>Builds the draw list of the current state into <see cref="Frame"/>, as the next frame would draw it, without drawing it.</summary>
    public DrawList BuildFrame()
    {
        using var current = Context.MakeCurrent();
        Context.Rendering.BuildFrame(Frame, Platform.Window, Platform.Renderer.TextMeasurer);
        return Frame;
    }

    public void Dispose()
    {
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (!disposing)
        {
            return;
        }

        // The run ends before its platform: the engine's services go first, the window and sound device last.
        Context.Dispose();
        if (ownsPlatform && Platform is IDisposable owned)
        {
            owned.Dispose();
        }
    }

    private bool Holds(Func<bool> condition)
    {
        using var current = Context.MakeCurrent();
        return condition();
    }

    private void StepOnce()
    {
        RunFrame(injected);

        // One-frame events are consumed by the frame that saw them.
        injected.BackPressed = false;
        injected.Backspace = false;
        injected.Submit = false;
        injected.ScrollDelta = 0f;
        injected.TypedText = string.Empty;
        injected.SecondaryPressed = false;
        injected.KeysPressed.Clear();
        transitions.Clear();
    }
}
