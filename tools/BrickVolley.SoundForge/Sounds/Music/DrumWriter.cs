/*
 * Steps through the loop, asks Velocity how hard each lane hits at that step, and plays the lanes
 * above zero. Amplitude is the part's level times the lane's fixed level times that strength, with
 * a small random spread on hats and shakers. The kick uses no random generator, so editing its
 * lane leaves the draws of the other lanes as they were.
 */
using BrickVolley.SoundForge.Instruments;
using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Sounds.Music;

/// <summary>Writes the soft drum lanes. Hats and shakers sit far below the kick so the groove stays calm.</summary>
public static class DrumWriter
{
    /// <summary>
    /// At part level 0.3 a full kick gets 0.3, while a soft hat gets 0.3 * 0.16 * 0.55 = 0.026
    /// before its random spread.
    /// </summary>
    private const double KickLevel = 1.0;
    private const double SnapLevel = 0.45;
    private const double HatLevel = 0.16;
    private const double ShakerLevel = 0.2;

    public static void Write(DrumPart part, LoopTimeline timeline, AudioBuffer bus, Rng rng)
    {
        ArgumentNullException.ThrowIfNull(part);
        ArgumentNullException.ThrowIfNull(timeline);
        ArgumentNullException.ThrowIfNull(rng);
        var stepsPerBar = LoopTimeline.BeatsPerBar * part.StepsPerBeat;
        var totalSteps = stepsPerBar * timeline.Bars;
        for (var step = 0; step < totalSteps; step++)
        {
            var at = timeline.Seconds(step / stepsPerBar, (double)(step % stepsPerBar) / part.StepsPerBeat);
            var kick = Velocity(part.Kick, step);
            if (kick > 0)
            {
                Percussion.Kick(bus, at, part.Level * KickLevel * kick);
            }

            var snap = Velocity(part.Snap, step);
            if (snap > 0)
            {
                Percussion.Snap(bus, at, part.Level * SnapLevel * snap, rng);
            }

            var hat = Velocity(part.Hat, step);
            if (hat > 0)
            {
                Percussion.Hat(bus, at, part.Level * HatLevel * hat * rng.Range(0.85, 1.05), rng);
            }

            var shaker = Velocity(part.Shaker, step);
            if (shaker > 0)
            {
                Percussion.Shaker(bus, at, part.Level * ShakerLevel * shaker * rng.Range(0.85, 1.05), rng);
            }
        }
    }

    /// <summary>
    /// Each lane wraps at its own length, so lanes need not be equally long. The empty lane returns
    /// early because step % 0 would throw.
    /// </summary>
    private static double Velocity(string lane, int step)
    {
        if (lane.Length == 0)
        {
            return 0;
        }

        return lane[step % lane.Length] switch
        {
            'x' => 1,
            'o' => 0.55,
            _ => 0,
        };
    }
}
