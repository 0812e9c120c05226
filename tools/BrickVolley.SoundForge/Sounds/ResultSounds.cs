using BrickVolley.SoundForge.Instruments;
using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Sounds;

/// <summary>The result screen: game-over cadence, new-best fanfare, camera flashes and the score count-up.</summary>
public static class ResultSounds
{
    public const int CameraFlashVariants = 5;

    /// <summary>Game over: a gentle falling G5-E5-D5 that settles on C with a soft chord beneath.</summary>
    public static AudioBuffer GameOver(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 1.5);
        var tone = Bells.Vibes with { AmpTau = 0.35 };
        int[] melody = [8, 7, 6, 5];
        double[] times = [0, 0.2, 0.4, 0.62];
        for (var i = 0; i < melody.Length; i++)
        {
            Bells.Strike(clip, times[i], Notes.Hz(melody[i]), i == melody.Length - 1 ? 0.45 : 0.38, tone);
            Modal.Strike(clip, times[i], Notes.Hz(melody[i]), 0.15, Modal.Marimba);
        }

        var pad = Pads.Warm with { Envelope = new Adsr(0.1, 0.5, 0.8, 0.4) };
        Pads.HoldChord(clip, 0.62, 0.42, [60, 64, 67], 0.13, pad, new Rng(0x6A3E));
        BusEffects.AddReverb(clip, 0.3, roomSize: 0.84);
        return clip;
    }

    /// <summary>A new best score: brass pickup G-G-G-C onto a wide chord with a boom, bells and sparkle.</summary>
    public static AudioBuffer NewHighScore(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 1.5);
        var rng = new Rng(0x4B57);
        for (var i = 0; i < 3; i++)
        {
            Brass.Note(clip, i * 0.09, 0.055, Notes.Hz(3), 0.3);
        }

        Brass.Note(clip, 0.27, 0.16, Notes.Hz(5), 0.33);
        const double landing = 0.48;
        int[] chord = [5, 7, 8, 10];
        foreach (var degree in chord)
        {
            Brass.Note(clip, landing, 0.55, Notes.Hz(degree), 0.22, brightness: 1.4);
        }

        Percussion.Kick(clip, landing, 0.7);
        var bell = Bells.Glass with { AmpTau = 0.3 };
        int[] bells = [10, 12, 13, 15];
        for (var i = 0; i < bells.Length; i++)
        {
            Bells.Strike(clip, landing + (i * 0.04), Notes.Hz(bells[i]), 0.24, bell);
        }

        Sparkles.Shower(clip, landing + 0.05, 0.85, 16, 14, 19, 0.11, rng);
        NoiseSweeps.Whoosh(clip, landing - 0.02, 0.9, 3000, 9000, 0.5, 0.14, rise: 0.02, fall: 0.75, rng);
        BusEffects.AddReverb(clip, 0.3, roomSize: 0.84);
        return clip;
    }

    /// <summary>
    /// Camera flash: a two-blade shutter click and a bright "fshh" of high noise. Variants change the blade
    /// spacing, the hiss colour and length, and the even ones add a faint glint.
    /// </summary>
    public static AudioBuffer CameraFlash(int sampleRate, int variant)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(variant);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(variant, CameraFlashVariants);
        var rng = new Rng(0xF1A5 + (ulong)variant);
        var clip = AudioBuffer.OneShot(sampleRate, 0.25 + (0.05 * variant));
        Percussion.NoiseStrike(clip, 0, 0.6, FilterKind.BandPass, 4500 - (200 * variant), 1.5, 0.0002, 0.0015, rng);
        Percussion.NoiseStrike(clip, 0.03 + (0.005 * variant), 0.45, FilterKind.BandPass, 3800, 1.5, 0.0002, 0.0015, rng);
        var hiss = new AudioBuffer(sampleRate, clip.Length, loops: false);
        Percussion.NoiseStrike(hiss, 0.002, 0.5, FilterKind.HighPass, 4200 + (400 * variant), 0.7, 0.004, 0.05 + (0.015 * variant), rng);

        // Two low-pass stages take the fizz off the very top so the hiss is bright but not sharp.
        BusEffects.Apply(hiss, new BiquadFilter(FilterKind.LowPass, 9500, 0.7, sampleRate));
        BusEffects.Apply(hiss, new BiquadFilter(FilterKind.LowPass, 9500, 0.7, sampleRate));
        clip.Mix(hiss, 1);
        if (variant % 2 == 0)
        {
            Bells.Strike(clip, 0.01, Notes.Hz(17), 0.08, Bells.Chime with { AmpTau = 0.06 });
        }

        return clip;
    }

    /// <summary>
    /// The score count-up, a seamless 1.6 s loop: 20 soft ticks stepping up the pentatonic scale built as
    /// octave-spaced (Shepard) tones, so the line seems to rise forever and the loop never audibly restarts.
    /// </summary>
    public static AudioBuffer ScoreCountUp(int sampleRate)
    {
        const int ticks = 20;
        const double centreHz = 1000;
        const double spreadOctaves = 1.0;
        var clip = new AudioBuffer(sampleRate, (int)Math.Round(1.6 * sampleRate), loops: true);
        var rng = new Rng(0x5C0);
        int[] steps = [0, 2, 4, 7, 9];
        for (var k = 0; k < ticks; k++)
        {
            var at = (double)k * clip.Length / ticks / sampleRate;
            var octavePosition = steps[k % steps.Length] / 12.0;
            for (var octave = -3; octave <= 3; octave++)
            {
                var hz = centreHz * Math.Pow(2, octavePosition + octave);
                var distance = Math.Log2(hz / centreHz) / spreadOctaves;
                var weight = Math.Exp(-0.5 * distance * distance);
                if (weight < 0.01 || hz > 0.45 * sampleRate)
                {
                    continue;
                }

                Modal.AddPartial(clip, at, hz, 0.3 * weight, 0.001, 0.028);
            }

            Percussion.NoiseStrike(clip, at, 0.05, FilterKind.BandPass, 5000, 1.2, 0.0003, 0.002, rng);
        }

        BusEffects.AddReverb(clip, 0.12, roomSize: 0.7);
        return clip;
    }
}
