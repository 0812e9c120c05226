using BrickVolley.Engine.Audio;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Routines;
using BrickVolley.Engine.Scenes;
using BrickVolley.Engine.Storage;
using BrickVolley.Engine.Timing;
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Engine;

/// <summary>
/// One running engine: its clock, scenes, components, routines, the systems the frame loop drives, its settings
/// store and every other per-run service (<see cref="Services"/>). Game code reaches it through static facades
/// (<see cref="Time"/>, <see cref="Storage.Settings"/>, scene access) that read <see cref="Current"/>, which a
/// host sets on the thread that runs its frames. Nothing of a run but the log lives in statics, so tests run
/// several hosts side by side on different threads. Disposing it disposes the services it owns.
/// </summary>
public sealed class EngineContext : IDisposable
{
    [ThreadStatic]
    private static EngineContext? current;

    private SettingsStore settings = SettingsStore.InMemory();
    private bool disposed;

    public EngineContext()
    {
        Clock = new GameClock();
        Lifecycle = new ComponentLifecycle();
        Routines = new RoutineScheduler(Clock);
        Scenes = new SceneManager(this);
        Input = new InputSystem(this);
        Rendering = new RenderSystem(this);
    }

    /// <summary>The engine running on this thread; none once that engine has been disposed.</summary>
    public static EngineContext? Current => current is { disposed: false } running ? running : null;

    public GameClock Clock { get; }

    public SceneManager Scenes { get; }

    public LayerNames Layers { get; } = new();

    public InputSystem Input { get; }

    public RenderSystem Rendering { get; }

    public TweenManager Tweens { get; } = new();

    public AudioSystem Audio { get; } = new();

    public PhysicsSystem Physics { get; } = new();

    /// <summary>The settings this run reads and writes; in memory only until the host installs a file-backed store.</summary>
    public SettingsStore Settings
    {
        get => settings;
        set => settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The run's other services (managers, caches, configuration, the game's random source), one per type.</summary>
    public ServiceTable Services { get; } = new();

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

    /// <summary>
    /// Runs in every frame right after Update, before timed routines: the one point where decisions taken outside the
    /// simulation's own code (a player's, or a recorded one played again) enter it, so a replay can put them at the
    /// very same place in the frame.
    /// </summary>
    public Action? AfterUpdate { get; set; }

    /// <summary>What the game last asked through <see cref="Device.Screen.NeverSleep"/>.</summary>
    public bool NeverSleep { get; internal set; }

    internal ComponentLifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    public static EngineContext RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No engine is running on this thread; create a host first.");

    /// <summary>Makes this engine the current one on the calling thread; dispose the result to restore the previous one.</summary>
    public Scope MakeCurrent()
    {
        var previous = current;
        current = this;
        return new Scope(this, previous);
    }

    /// <summary>
    /// Ends the run: it is no longer current on any thread and the services it owns are disposed. The settings
    /// store is the host's to save; it is not touched.
    /// </summary>
    public void Dispose()
    {
        disposed = true;
        Services.Dispose();
    }

    public readonly struct Scope(EngineContext context, EngineContext? previous) : IDisposable
    {
        /// <summary>Restores the previous engine, on a thread where this one is still current (an async test may end on another thread).</summary>
        public void Dispose()
        {
            if (ReferenceEquals(current, context))
            {
                current = previous;
            }
        }
    }
}
