using BrickVolley.Engine.Input;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Engine.Hosting;

/// <summary>
/// The work of one frame, in a fixed order that every host shares (see docs/architecture.md):
/// scene loads, input, Start, Update, timed routines, physics steps with their callbacks, tweens,
/// LateUpdate, audio, settings flush and drawing.
/// </summary>
public sealed class FrameLoop(EngineContext context)
{
    public EngineContext Context { get; } = context;

    public GameClock Clock => Context.Clock;

    /// <summary>
    /// Runs one frame that lasted <paramref name="realDeltaSeconds"/> of real time and draws it: the loaded
    /// scenes become <paramref name="frame"/>, laid out for <paramref name="window"/>, which
    /// <paramref name="renderer"/> then draws (unless it shows nothing, see <see cref="IRenderer.ShowsFrames"/>).
    /// </summary>
    public void RunFrame(float realDeltaSeconds, in InputFrame input, DrawList frame, IWindow window, IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(renderer);
        using var scope = Context.MakeCurrent();
        Update(realDeltaSeconds, input);
        if (renderer.ShowsFrames)
        {
            Context.Rendering.BuildFrame(frame, window, renderer.TextMeasurer);
            renderer.Render(frame);
        }
    }

    /// <summary>Draws the current state again without advancing anything (a display frame that no tick fell into).</summary>
    public void Draw(DrawList frame, IWindow window, IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(renderer);
        if (!renderer.ShowsFrames)
        {
            return;
        }

        using var scope = Context.MakeCurrent();
        Context.Rendering.BuildFrame(frame, window, renderer.TextMeasurer);
        renderer.Render(frame);
    }

    /// <summary>Runs one frame that lasted <paramref name="realDeltaSeconds"/> of real time, without drawing it (tools that only advance the game).</summary>
    public void RunFrame(float realDeltaSeconds, in InputFrame input)
    {
        using var scope = Context.MakeCurrent();
        Update(realDeltaSeconds, input);
    }

    private void Update(float realDeltaSeconds, in InputFrame input)
    {
        var clock = Context.Clock;
        clock.BeginFrame(realDeltaSeconds);
        Context.Scenes.AdvanceLoads();
        Context.Input.Process(input);
        Context.Input.ProcessScroll(input);
        Context.Lifecycle.RunStarts();
        Context.Lifecycle.RunUpdate();
        Context.AfterUpdate?.Invoke();
        Context.Routines.ResumeFrameWaits();
        var steps = 0;
        while (clock.TryBeginFixedStep(steps++))
        {
            try
            {
                Context.Lifecycle.RunFixedUpdate();
                Context.Physics.Simulate(clock.FixedDeltaTime);

                // Still inside the step, so a routine that waited for it reads the step as its delta time.
                Context.Routines.ResumeAfterFixedStep();
            }
            finally
            {
                clock.EndFixedStep();
            }
        }

        Context.Tweens.Update(clock.FrameDeltaTime, clock.UnscaledDeltaTime);
        Context.Lifecycle.RunLateUpdate();
        Context.Audio.Update(clock.UnscaledDeltaTime);

        // Values set during the frame reach the disk now, so a killed game loses at most this frame (while the
        // disk fails, tries wait a little longer each time).
        Context.Settings.Flush(clock.PreciseUnscaledTime);
    }
}
