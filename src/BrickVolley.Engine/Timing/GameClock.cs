namespace BrickVolley.Engine.Timing;

/// <summary>
/// The engine's clocks, advanced once per frame by the host. Game time is real time times
/// <see cref="TimeScale"/> (0 freezes physics, game-time waits and game-time tweens); real time
/// always runs. Inside a physics step <see cref="DeltaTime"/> reads the fixed step, as game code expects.
/// </summary>
public sealed class GameClock
{
    private float fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>
    /// One physics step per displayed frame at the 60 Hz target: balls then move the same distance on
    /// every frame, so their motion looks even without interpolating between steps.
    /// </summary>
    public const float DefaultFixedDeltaTime = 1f / 60f;

    /// <summary>Seconds of game time since the host started (scaled, clamped per frame).</summary>
    public float Time => (float)PreciseTime;

    /// <summary>Game time summed in double precision, so waits stay exact over long sessions.</summary>
    public double PreciseTime { get; private set; }

    /// <summary>Game seconds this frame, or the fixed step while physics runs.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Game seconds of the current frame.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds since the host started, unaffected by the time scale.</summary>
    public float UnscaledTime => (float)PreciseUnscaledTime;

    public double PreciseUnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time at the last physics step (summed in double precision like <see cref="PreciseTime"/>).</summary>
    public float FixedTime => (float)preciseFixedTime;

    /// <summary>Length of one physics step, seconds.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 0f && float.IsFinite(value) ? value : DefaultFixedDeltaTime;
    }

    /// <summary>Frames completed; the first frame is number 1 while it runs.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Multiplier from real to game time; 0 pauses the game. Negative values are treated as 0.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames per second the desktop host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Longest game time one frame may advance (a stalled frame does not make physics leap), seconds.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Most physics steps one frame runs; the rest of a long frame is dropped rather than spiralling.</summary>
    public int MaximumStepsPerFrame { get; set; } = 8;

    public bool InFixedStep { get; private set; }

    /// <summary>Share of a step by which a frame may fall short and still take that step.</summary>
    private const float StepSlackFraction = 0.1f;

    private float fixedAccumulator;

    // A float sum of 1/60 s steps loses about 3 s per hour of play to rounding.
    private double preciseFixedTime;

    internal void BeginFrame(float realDeltaSeconds)
    {
        var real = float.IsFinite(realDeltaSeconds) && realDeltaSeconds > 0f ? realDeltaSeconds : 0f;
        FrameCount++;
        UnscaledDeltaTime = real;
        PreciseUnscaledTime += real;
        var scale = TimeScale > 0f && float.IsFinite(TimeScale) ? TimeScale : 0f;
        FrameDeltaTime = Math.Min(real, MaximumDeltaTime) * scale;
        PreciseTime += FrameDeltaTime;
        fixedAccumulator += FrameDeltaTime;
    }

    /// <summary>
    /// Takes one physics step out of the frame's accumulated game time, if a step is due. A frame a little
    /// shorter than a step (vsync jitter) still takes its step and leaves a small debt that later frames
    /// repay, so a display running near the step rate gets exactly one step per frame instead of judder
    /// from alternating zero and two, while the long-run rate stays exact.
    /// </summary>
    internal bool TryBeginFixedStep(int stepsSoFar)
    {
        var slack = fixedDeltaTime * StepSlackFraction;
        if (fixedAccumulator + slack < fixedDeltaTime)
        {
            return false;
        }

        if (stepsSoFar >= MaximumStepsPerFrame)
        {
            fixedAccumulator = 0f;
            return false;
        }

        fixedAccumulator -= fixedDeltaTime;
        preciseFixedTime += fixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
