using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>Frames last the real time the window's last frame took (including the wait for the frame-rate cap).</summary>
internal sealed class DesktopFrameClock(RaylibWindow window) : IFrameClock
{
    public float? FixedFrameSeconds => null;

    // The first frame has no previous one to measure; it counts as one frame at the target rate.
    public float NextFrameSeconds(GameClock clock) =>
        clock.FrameCount == 0 ? 1f / Math.Max(1, clock.TargetFrameRate) : window.FrameTime;
}
