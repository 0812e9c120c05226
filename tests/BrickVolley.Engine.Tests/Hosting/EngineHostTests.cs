using BrickVolley.Engine.Audio;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Engine.Tests.Hosting;

/// <summary>The host over a platform: drawing is the last step of each frame, and frame times come from the platform's clock.</summary>
public sealed class EngineHostTests
{
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void Each_frame_is_drawn_after_late_update_when_the_renderer_shows_frames(bool showsFrames, int drawn)
    {
        var log = new List<string>();
        var platform = new RecordingPlatform(log, new ManualFrameClock(1f / 60f)) { ShowsFrames = showsFrames };
        using var host = new EngineHost<RecordingPlatform>(platform);
        // A GameObject takes no host argument and joins the engine that is current, so the host's
        // context is made current while it is built.
        using (host.Context.MakeCurrent())
        {
            new GameObject("Late").AddComponent<LateRecorder>().Log = log;
        }

        host.Step(3);

        Assert.Equal(drawn, log.Count(static e => e == "render"));
        Assert.Equal(3, log.Count(static e => e == "late"));
        if (showsFrames)
        {
            Assert.Equal(["late", "render", "late", "render", "late", "render"], log);
        }

        // A frame asked for is built either way, for the platform's window.
        Assert.Same(platform.Window, host.Context.Rendering.Window);
        Assert.NotNull(host.BuildFrame());
    }

    /// <summary>
    /// Row one adds up 0.3, 0.4 and 0.9, passing 0.75 on the third frame. Row two reaches 0.4 after
    /// four frames of 0.1, and rounding must not cause a fifth. Zero seconds runs no frame.
    /// </summary>
    [Theory]
    [InlineData(0.75f, new[] { 0.3f, 0.1f, 0.5f, 0.2f }, 3)]
    [InlineData(0.4f, new[] { 0.1f, 0.1f, 0.1f, 0.1f, 0.1f }, 4)]
    [InlineData(0f, new[] { 0.5f }, 0)]
    public void Run_for_on_a_real_time_clock_steps_until_that_much_real_time_has_passed(float seconds, float[] frameTimes, int frames)
    {
        var clock = new ListedFrameClock(frameTimes);
        using var host = new EngineHost<RecordingPlatform>(new RecordingPlatform([], clock));

        host.RunFor(seconds);

        Assert.Equal(frames, host.Clock.FrameCount);
    }

    [Fact]
    public void The_headless_host_steps_a_whole_number_of_its_fixed_frames()
    {
        using var host = new HeadlessHost(0.25f);

        // 0.6 s is 2.4 frames of 0.25 s, which is rounded up to 3 frames, or 0.75 s of game time.
        host.RunFor(0.6f);

        Assert.Equal(3, host.Clock.FrameCount);
        Assert.Equal(0.75, host.Clock.PreciseUnscaledTime, 6);
    }

    private sealed class LateRecorder : Component
    {
        public List<string> Log = [];

        protected internal override void LateUpdate() => Log.Add("late");
    }

    /// <summary>Frame times taken from a list in turn (real time, so no fixed frame length).</summary>
    private sealed class ListedFrameClock(float[] frameTimes) : IFrameClock
    {
        private int next;

        /// <summary>
        /// Null marks the clock as having no fixed step, so RunFor has to add up the frame times it
        /// is given.
        /// </summary>
        public float? FixedFrameSeconds => null;

        /// <summary>
        /// The index wraps around, so asking for more frames than the list holds starts again at
        /// its first entry.
        /// </summary>
        public float NextFrameSeconds(GameClock clock) => frameTimes[next++ % frameTimes.Length];
    }

    /// <summary>The headless devices with a renderer that notes each frame it is given.</summary>
    private sealed class RecordingPlatform(List<string> log, IFrameClock clock) : IPlatform, IRenderer
    {
        /// <summary>
        /// When false, the host is expected to skip Render during Step, though BuildFrame still
        /// returns a frame.
        /// </summary>
        public bool ShowsFrames { get; init; } = true;

        public IFrameClock Clock => clock;

        public IWindow Window { get; } = new HeadlessWindow(540, 960);

        public IRenderer Renderer => this;

        public IInputSource Input { get; } = new NoInput();

        public IAudioBackend Audio { get; } = new NullAudioBackend();

        public bool ShouldClose => false;

        public ITextMeasurer TextMeasurer => ApproximateTextMeasurer.Instance;

        public void Attach(EngineContext context)
        {
        }

        public void Render(DrawList frame) => log.Add("render");
    }
}
