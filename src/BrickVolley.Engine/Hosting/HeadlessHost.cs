using BrickVolley.Engine.Timing;

namespace BrickVolley.Engine.Hosting;

/// <summary>
/// Runs the engine without a window or sound device on a manual clock: every frame lasts exactly
/// <see cref="FrameSeconds"/>, so tests step the game deterministically frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly EngineContext.Scope scope;

    public HeadlessHost(float frameSeconds = 1f / 60f)
    {
        FrameSeconds = frameSeconds;
        Context = new EngineContext();
        Loop = new FrameLoop(Context);

        // The host's thread sees this engine between frames too, so tests can build objects directly.
        scope = Context.MakeCurrent();
    }

    public EngineContext Context { get; }

    public FrameLoop Loop { get; }

    public GameClock Clock => Context.Clock;

    /// <summary>Real seconds each stepped frame lasts.</summary>
    public float FrameSeconds { get; set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.RunFrame(FrameSeconds);
        }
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

            Loop.RunFrame(FrameSeconds);
        }

        return condition();
    }

    public void Dispose() => scope.Dispose();
}
