using System.Numerics;
using BrickVolley.Engine.Audio;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Engine.Hosting;

/// <summary>
/// Runs the engine without a window or sound device on a manual clock: every frame lasts exactly
/// <see cref="FrameSeconds"/>, so tests step the game deterministically frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly EngineContext.Scope scope;
    private readonly PointerTransitions transitions = new();
    private InputFrame input;

    public HeadlessHost(float frameSeconds = 1f / 60f)
    {
        FrameSeconds = frameSeconds;
        Context = new EngineContext { RethrowFaults = true };

        // Clips load with their real lengths (game rules wait for them) but nothing sounds.
        Context.Audio.Backend = new NullAudioBackend();
        Loop = new FrameLoop(Context);
        Context.Rendering.Window = Window;

        // The host's thread sees this engine between frames too, so tests can build objects directly.
        scope = Context.MakeCurrent();
    }

    public EngineContext Context { get; }

    public FrameLoop Loop { get; }

    public GameClock Clock => Context.Clock;

    /// <summary>Real seconds each stepped frame lasts.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>The pretend window size the frame is laid out for (portrait phone by default).</summary>
    public HeadlessWindow Window { get; } = new(540, 960);

    /// <summary>The last frame built by <see cref="BuildFrame"/>.</summary>
    public DrawList Frame { get; } = new();

    /// <summary>Text metrics for layout; a fixed-advance approximation unless a test supplies real ones.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Input the next frames will see (pointer position and held state persist until changed).</summary>
    public ref InputFrame Input => ref input;

    /// <summary>Presses the pointer at a window pixel (origin top-left, y down); the next stepped frame sees the press.</summary>
    public void PointerDown(float x, float y) => PointerDown(new Vector2(x, y));

    public void PointerDown(Vector2 position)
    {
        input.PointerPosition = position;
        input.PointerHeld = true;
    }

    /// <summary>Moves the pointer (a drag while it is held).</summary>
    public void PointerMove(float x, float y) => PointerMove(new Vector2(x, y));

    public void PointerMove(Vector2 position) => input.PointerPosition = position;

    /// <summary>Releases the pointer where it is.</summary>
    public void PointerUp() => input.PointerHeld = false;

    /// <summary>Presses and releases at a pixel over two frames (the press frame and the release frame).</summary>
    public void Click(float x, float y)
    {
        PointerDown(x, y);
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
        input.PointerTransitions = transitions;
        input.PointerPosition = at;
        input.PointerHeld = false;
    }

    /// <summary>A right-click on the next frame.</summary>
    public void PressSecondary() => input.SecondaryPressed = true;

    /// <summary>Presses a key on the next frame and keeps it held until <see cref="ReleaseKey"/>.</summary>
    public void PressKey(Key key)
    {
        input.KeysPressed.Add(key);
        input.KeysHeld.Add(key);
    }

    public void ReleaseKey(Key key) => input.KeysHeld.Remove(key);

    /// <summary>Presses and releases a key between two frames: the next frame sees the press, not the key held.</summary>
    public void TapKey(Key key) => input.KeysPressed.Add(key);

    /// <summary>The window loses (true) or regains (false) the focus from the next frame on.</summary>
    public void SetInBackground(bool inBackground) => input.InBackground = inBackground;

    /// <summary>The back key (Escape on the desktop) for the next frame.</summary>
    public void PressBack() => input.BackPressed = true;

    /// <summary>Types text into the focused field on the next frame.</summary>
    public void Type(string text) => input.TypedText = (input.TypedText ?? string.Empty) + text;

    public void PressBackspace() => input.Backspace = true;

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> (positive scrolls up) on the next frame, where the pointer is.</summary>
    public void Scroll(float notches) => input.ScrollDelta += notches;

    /// <summary>Enter for the next frame (submits the focused field).</summary>
    public void PressEnter() => input.Submit = true;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            RunOneFrame();
        }
    }

    /// <summary>Builds the draw list of the current state, as the window would draw it.</summary>
    public DrawList BuildFrame()
    {
        using var current = Context.MakeCurrent();
        Context.Rendering.BuildFrame(Frame, Window, TextMeasurer);
        return Frame;
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds)
    {
        var frames = (int)MathF.Ceiling((seconds / FrameSeconds) - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            RunOneFrame();
        }

        return condition();
    }

    public void Dispose()
    {
        scope.Dispose();
        Context.Dispose();
    }

    private void RunOneFrame()
    {
        Loop.RunFrame(FrameSeconds, input);

        // One-frame events are consumed by the frame that saw them.
        input.BackPressed = false;
        input.Backspace = false;
        input.Submit = false;
        input.ScrollDelta = 0f;
        input.TypedText = string.Empty;
        input.SecondaryPressed = false;
        input.KeysPressed.Clear();
        transitions.Clear();
    }
}
