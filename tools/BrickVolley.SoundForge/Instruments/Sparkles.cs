using BrickVolley.SoundForge.Music;
using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Instruments;

/// <summary>A shower of tiny high bell pings on the pentatonic scale: the "magic dust" over bonuses.</summary>
public static class Sparkles
{
    private static readonly BellTimbre Ping = new(ModRatio: 3.5, Index: 0.9, IndexTau: 0.03, AmpTau: 0.12, Attack: 0.001);

    /// <param name="count">Pings, spread over <paramref name="seconds"/>, thinning and softening towards the end.</param>
    /// <param name="lowDegree">Lowest pentatonic degree (see <see cref="Pentatonic"/>).</param>
    public static void Shower(AudioBuffer buffer, double startSeconds, double seconds, int count, int lowDegree, int highDegree, double amplitude, Rng rng)
    {
        ArgumentNullException.ThrowIfNull(rng);
        for (var i = 0; i < count; i++)
        {
            var at = seconds * Math.Pow(rng.NextDouble(), 1.5);
            var degree = lowDegree + rng.NextInt(highDegree - lowDegree + 1);
            var level = amplitude * rng.Range(0.4, 1) * (1 - (0.7 * at / seconds));
            Bells.Strike(buffer, startSeconds + at, Pitch.Hz(Pentatonic.Midi(degree)), level, Ping);
        }
    }
}
