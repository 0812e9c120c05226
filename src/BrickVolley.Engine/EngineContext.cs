using BrickVolley.Engine.Audio;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Routines;
using BrickVolley.Engine.Scenes;
using BrickVolley.Engine.Timing;
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Engine;

/// <summary>
/// One running engine: its clock, scenes, components, routines and the systems the frame loop drives.
/// Game code reaches it through static facades (<see cref="Time"/>, scene access) that read
/// <see cref="Current"/>, which a host sets on the thread that runs its frames. Tests can therefore run
/// several hosts side by side on different threads.
/// </summary>
public sealed class EngineContext
{
    [ThreadStatic]
    private static EngineContext? current;

    public EngineContext()
    {
        Clock = new GameClock();
        Lifecycle = new ComponentLifecycle();
        Routines = new RoutineScheduler(Clock);
        Scenes = new SceneManager(this);
        Input = new InputSystem(this);
        Rendering = new RenderSystem(this);
    }

    public static EngineContext? Current => current;

    public GameClock Clock { get; }

    public SceneManager Scenes { get; }

    public LayerNames Layers { get; } = new();

    public InputSystem Input { get; }

    public RenderSystem Rendering { get; }

    public TweenManager Tweens { get; } = new();

    public AudioSystem Audio { get; } = new();

    public PhysicsSystem Physics { get; } = new();

    /// <summary>
    /// Rethrow exceptions from game code instead of logging them and carrying on with the frame. The headless
    /// host turns this on so tests see faults; a running game leaves it off.
    /// </summary>
    public bool RethrowFaults { get; set; }

    /// <summary>Set by <see cref="Device.Application.Quit"/>; hosts stop after the frame that set it.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>How this host opens web addresses (the desktop starts the system browser); none means addresses are not opened.</summary>
    public Func<Uri, bool>? UrlOpener { get; set; }

    /// <summary>How this host keeps the display from dimming or starting its screensaver; none means it cannot.</summary>
    public Device.IScreenSleepControl? ScreenSleep { get; set; }

    /// <summary>What the game last asked through <see cref="Device.Screen.NeverSleep"/>.</summary>
    public bool NeverSleep { get; internal set; }

    internal ComponentLifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    public static EngineContext RequireCurrent() =>
        current ?? throw new InvalidOperationException("No engine is running on this thread; create a host first.");

    /// <summary>Makes this engine the current one on the calling thread; dispose the result to restore the previous one.</summary>
    public Scope MakeCurrent()
    {
        var previous = current;
        current = this;
        return new Scope(previous);
    }

    public readonly struct Scope(EngineContext? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }
}
