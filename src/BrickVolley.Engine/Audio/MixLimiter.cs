namespace BrickVolley.Engine.Audio;

/// <summary>
/// A look-ahead peak limiter for the final mix, so a burst of effects over the music never reaches full scale.
/// The mix is delayed by <see cref="LookAheadFrames"/> frames; in that time the gain glides down to what the
/// coming peak needs (a straight ramp, not a jump, which would click), and after the peak it recovers smoothly.
/// All channels of a frame share one gain, so the stereo image stays put. A mix under the ceiling passes
/// unchanged, only delayed. Runs on the audio thread: it allocates nothing after construction.
/// </summary>
public sealed class MixLimiter
{
    /// <summary>Highest sample level let through: about -1 dB under full scale, a margin for the 16-bit rounding and resampling after it.</summary>
    public const float DefaultCeiling = 0.89f;

    /// <summary>Seconds the gain takes to recover most of the way (1 - 1/e) towards unity after a peak.</summary>
    public const float DefaultReleaseSeconds = 0.08f;

    /// <summary>How far ahead the limiter looks, frames (about 1.5 ms at 44.1 kHz): the delay it adds and the length of its gain ramps.</summary>
    public const int LookAheadFrames = 64;

    private readonly int channels;
    private readonly float ceiling;
    private readonly float releasePerFrame;

    // The last LookAheadFrames + 1 frames that came in, a ring indexed by frame number; the oldest goes out next.
    private readonly float[] delay;

    // Per frame of the ring: its envelope (the gain it needs on its own, with the release applied) and the least
    // envelope over the look-ahead window as it stood when the frame came in. The mean of those least values over
    // the window is the gain sent out: it ramps down ahead of a peak and is never above what any frame in the
    // window needs, so the frame leaving the ring is always under the ceiling.
    private readonly float[] envelopeAt;
    private readonly float[] windowLeast;

    // Frame numbers of rising envelopes within the window, front the least: the window's least in constant time.
    private readonly long[] leastQueue;
    private int queueHead;
    private int queueCount;
    private double leastSum;
    private long frameIndex;
    private float envelope = 1f;

    public MixLimiter(int sampleRate, int channels, float ceiling = DefaultCeiling, float releaseSeconds = DefaultReleaseSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ceiling);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(releaseSeconds);
        this.channels = channels;
        this.ceiling = ceiling;
        releasePerFrame = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
        delay = new float[Window * channels];
        envelopeAt = new float[Window];
        windowLeast = new float[Window];
        leastQueue = new long[Window];
        Array.Fill(windowLeast, 1f);
        leastSum = Window;
    }

    /// <summary>The gain applied to the last frame sent out (1 when nothing was held down).</summary>
    public float Gain { get; private set; } = 1f;

    private static int Window => LookAheadFrames + 1;

    /// <summary>
    /// Limits <paramref name="samples"/> in place: interleaved frames of the limiter's channel count. What comes
    /// out is the sound of <see cref="LookAheadFrames"/> frames earlier.
    /// </summary>
    public void Process(Span<float> samples)
    {
        var frames = samples.Length / channels;
        for (var f = 0; f < frames; f++)
        {
            var frame = samples.Slice(f * channels, channels);
            var slot = (int)(frameIndex % Window);

            // A NaN or infinity from a broken voice sets no level and is silenced rather than sent on.
            var peak = 0f;
            foreach (var s in frame)
            {
                peak = MathF.Max(peak, float.IsFinite(s) ? MathF.Abs(s) : 0f);
            }

            envelope += (1f - envelope) * releasePerFrame;
            if (peak * envelope > ceiling)
            {
                envelope = ceiling / peak;
            }

            // Frames older than the window leave the queue first: the one a window ago shares this frame's slot.
            while (queueCount > 0 && leastQueue[queueHead] <= frameIndex - Window)
            {
                queueHead = (queueHead + 1) % Window;
                queueCount--;
            }

            envelopeAt[slot] = envelope;
            while (queueCount > 0 && envelopeAt[(int)(leastQueue[(queueHead + queueCount - 1) % Window] % Window)] >= envelope)
            {
                queueCount--;
            }

            leastQueue[(queueHead + queueCount) % Window] = frameIndex;
            queueCount++;
            var least = envelopeAt[(int)(leastQueue[queueHead] % Window)];
            leastSum += least - windowLeast[slot];
            windowLeast[slot] = least;

            // Out goes the oldest frame of the ring (it came in LookAheadFrames ago); in its place, this one.
            var gain = Math.Clamp((float)(leastSum / Window), 0f, 1f);
            Gain = gain;
            var oldest = delay.AsSpan(((slot + 1) % Window) * channels, channels);
            var newest = delay.AsSpan(slot * channels, channels);
            for (var c = 0; c < channels; c++)
            {
                var outgoing = oldest[c] * gain;
                newest[c] = float.IsFinite(frame[c]) ? frame[c] : 0f;
                frame[c] = outgoing;
            }

            frameIndex++;

            // Sum the window afresh once per round, so rounding cannot build up over hours of sound.
            if (slot == Window - 1)
            {
                leastSum = 0;
                foreach (var value in windowLeast)
                {
                    leastSum += value;
                }
            }
        }
    }
}
