/*
 * Checks that a TickPacer turns display frames of any length into fixed ticks of 1/60 s. Each test
 * gives a HeadlessHost a pacer and a frame length, steps display frames and compares the clock's
 * FrameCount, which counts ticks and not display frames. Two small components, DeltaProbe and
 * ClickLog, record what game code sees during a tick.
 */
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Tests.Ui;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Engine.Tests.Hosting;

/// <summary>Under a tick pacer every engine frame lasts one 1/60 s tick, however long the display's frames are.</summary>
public sealed class TickPacerTests
{
    /// <summary>
    /// Each row covers a stretch of display time: 60 frames of 1/30 s are two seconds and give 120
    /// ticks, while 144 frames of 1/144 s are one second and give 60, so many of those frames run
    /// no tick.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 60, 120)]
    [InlineData(1f / 60f, 60, 60)]
    [InlineData(1f / 144f, 144, 60)]
    [InlineData(1f / 61f, 61, 60)]
    public void Display_frames_of_any_length_run_one_second_of_ticks_per_second(float frameSeconds, int frames, int ticks)
    {
        using var host = new HeadlessHost(frameSeconds) { Ticks = new TickPacer() };
        var deltas = new HashSet<float>();
        // The probe is created while the host's context is current, so that it belongs to this
        // host and is updated by its ticks.
        using (host.Context.MakeCurrent())
        {
            new GameObject("probe").AddComponent<DeltaProbe>().Seen = deltas;
        }

        host.Step(frames);

        // One tick fewer is accepted, since rounding in the summed frame times can leave the last
        // one just short of due.
        Assert.InRange(host.Clock.FrameCount, ticks - 1, ticks);
        Assert.Equal([1f / 60f], deltas);
    }

    [Fact]
    public void A_60_hz_display_with_vsync_jitter_gets_exactly_one_tick_per_frame()
    {
        using var host = new HeadlessHost() { Ticks = new TickPacer() };
        // The first frame, like every even one, is about 0.7 ms shorter than a tick and must still
        // run one, while the longer frames must not run two.
        for (var i = 0; i < 600; i++)
        {
            // 16.0 to 17.3 ms, averaging a 60 Hz frame.
            host.FrameSeconds = (1f / 60f) + (i % 2 == 0 ? -0.0007f : 0.0007f);
            var before = host.Clock.FrameCount;
            host.Step();
            Assert.Equal(before + 1, host.Clock.FrameCount);
        }
    }

    [Fact]
    public void A_hitch_runs_at_most_eight_ticks_and_says_how_much_time_it_dropped()
    {
        using var capture = Log.Capture();
        using var host = new HeadlessHost(0.5f) { Ticks = new TickPacer() };

        host.Step();

        // Half a second is 30 ticks of 1/60 s; 8 run and the other 22 are dropped.
        Assert.Equal(8, host.Clock.FrameCount);
        Assert.Equal(22, host.Ticks.DroppedTicks);
        Assert.True(capture.Contains(LogLevel.Warning, "dropped 22"));
    }

    [Fact]
    public void A_click_and_a_key_between_two_ticks_reach_the_next_tick()
    {
        // At 1/240 s four display frames make one tick. The first four end on a tick, the input
        // frame then falls between ticks, and three more frames complete the next one.
        using var host = new HeadlessHost(1f / 240f) { Ticks = new TickPacer() };
        var canvas = UiTestKit.NewCanvas();
        var log = UiTestKit.ImageElement(canvas, "surface", 0, 0, 540, 960, Color.Clear).GameObject.AddComponent<ClickLog>();
        host.Step(4);
        var ticks = host.Clock.FrameCount;

        // Press and release land in a display frame that no tick falls into, then two more quiet frames.
        host.QuickClick(100, 200);
        host.TapKey(Key.Space);
        host.Step();
        Assert.Equal(ticks, host.Clock.FrameCount);
        host.Step(3);

        Assert.Equal(ticks + 1, host.Clock.FrameCount);
        // The whole click and the key arrive in that single tick, with the pointer events ahead of
        // the component's Update.
        Assert.Equal(["down", "up", "click", "space"], log.Events);
    }

    private sealed class DeltaProbe : Component
    {
        public HashSet<float> Seen { get; set; } = [];

        /// <summary>
        /// A set keeps equal values once, so a single entry at the end means that no tick had a
        /// different length.
        /// </summary>
        protected internal override void Update() => Seen.Add(Engine.Timing.Time.DeltaTime);
    }

    private sealed class ClickLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Events { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");

        protected internal override void Update()
        {
            // The key is polled, not delivered as an event, so a tap between ticks shows up here
            // only if it is held over until a tick runs.
            if (InputSystem.Current.GetKeyDown(Key.Space))
            {
                Events.Add("space");
            }
        }
    }
}
