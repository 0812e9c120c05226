using BrickVolley.Engine.Timing;

namespace BrickVolley.Engine.Hosting;

/// <summary>A clock that moves by exactly <see cref="FrameSeconds"/> per frame, whatever the wall clock does.</summary>
public sealed class ManualFrameClock(float frameSeconds) : IFrameClock
{
    /// <summary>Real seconds each frame lasts; may be changed between frames.</summary>
    public float FrameSeconds { get; set; } = frameSeconds;

    public float? FixedFrameSeconds => FrameSeconds;

    public float NextFrameSeconds(GameClock clock) => FrameSeconds;
}
