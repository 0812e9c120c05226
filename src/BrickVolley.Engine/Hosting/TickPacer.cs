using System.Globalization;
using BrickVolley.Engine.Diagnostics;

namespace BrickVolley.Engine.Hosting;

/// <summary>
/// Cuts the real time that display frames take into simulation ticks of exactly <see cref="TickSeconds"/>: none on
/// a frame shorter than what is left of a tick, several after a long one. Every engine frame a host runs under a
/// pacer therefore lasts one tick, at 30, 60 or 144 Hz alike, so timed rules see the same frames in a window as on
/// the headless host. A frame that owes more than <see cref="MaxTicksPerFrame"/> ticks (a hitch, a debugger stop)
/// runs that many and drops the rest, with a log line, rather than falling ever further behind.
/// </summary>
public sealed class TickPacer
{
    /// <summary>The length of one tick: one physics step of the engine's clock.</summary>
    public const float DefaultTickSeconds = 1f / 60f;

    /// <summary>Share of a tick by which a frame may fall short and still take it.</summary>
    private const double SlackTicks = 0.1;

    // Real time is summed in double precision so a long session loses nothing to rounding.
    private double owed;
    private long droppedTicks;

    public TickPacer(float tickSeconds = DefaultTickSeconds, int maxTicksPerFrame = 8)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(tickSeconds);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxTicksPerFrame);
        TickSeconds = tickSeconds;
        MaxTicksPerFrame = maxTicksPerFrame;
    }

    public float TickSeconds { get; }

    public int MaxTicksPerFrame { get; }

    /// <summary>How many ticks one real second stands for: 1 normally, 2 for a replay at double speed; 0 stops ticking.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Ticks run in all.</summary>
    public long Ticks { get; private set; }

    /// <summary>Ticks given up because a frame owed more than <see cref="MaxTicksPerFrame"/>.</summary>
    public long DroppedTicks => droppedTicks;

    /// <summary>Takes a display frame of <paramref name="frameSeconds"/> real seconds; returns the ticks it calls for.</summary>
    public int Advance(float frameSeconds)
    {
        var seconds = float.IsFinite(frameSeconds) && frameSeconds > 0f ? frameSeconds : 0f;
        var speed = float.IsFinite(Speed) && Speed > 0f ? Speed : 0f;
        owed += (double)seconds * speed;

        // A frame up to a tenth of a tick short still takes it and leaves a small debt that later frames repay, so a
        // 60 Hz display with vsync jitter gets exactly one tick per frame instead of judder from alternating 0 and 2.
        var due = (long)Math.Floor((owed / TickSeconds) + SlackTicks);
        if (due <= 0)
        {
            return 0;
        }

        if (due > MaxTicksPerFrame)
        {
            var dropped = due - MaxTicksPerFrame;
            droppedTicks += dropped;
            Log.Warning(string.Create(
                CultureInfo.InvariantCulture,
                $"A frame took {seconds * 1000f:0} ms; the game ran {MaxTicksPerFrame} ticks and dropped {dropped} ({dropped * TickSeconds * 1000f:0} ms of game time)"));
            owed = 0;
            due = MaxTicksPerFrame;
        }
        else
        {
            owed -= due * (double)TickSeconds;
        }

        Ticks += due;
        return (int)due;
    }
}
