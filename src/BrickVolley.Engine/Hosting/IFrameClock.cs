using BrickVolley.Engine.Timing;

namespace BrickVolley.Engine.Hosting;

/// <summary>How long each frame of a host lasts: the real time a window's frame took, or a fixed step.</summary>
public interface IFrameClock
{
    /// <summary>Seconds every frame lasts when they are all alike (a manual clock); null when frames take real time.</summary>
    float? FixedFrameSeconds { get; }

    /// <summary>Real seconds the frame about to run stands for; <paramref name="clock"/> is the engine's clock before it.</summary>
    float NextFrameSeconds(GameClock clock);
}
