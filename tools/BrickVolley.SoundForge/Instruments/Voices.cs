/*
 * Maps an instrument choice to the synthesis routine and preset that sound it, so callers need
 * only a pitch, a start time and an amplitude. Play passes those through unchanged and picks among
 * Modal, Bells and Plucks.
 */
using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Instruments;

/// <summary>Plays one note on any instrument of the palette.</summary>
public static class Voices
{
    /// <summary>
    /// There is no duration argument; for the plucks, the ring time follows from the preset's
    /// attack and decay.
    /// </summary>
    public static void Play(Instrument instrument, AudioBuffer buffer, double startSeconds, double hz, double amplitude)
    {
        switch (instrument)
        {
            case Instrument.Marimba:
                Modal.Strike(buffer, startSeconds, hz, amplitude, Modal.Marimba);
                break;
            case Instrument.Kalimba:
                Modal.Strike(buffer, startSeconds, hz, amplitude, Modal.Kalimba);
                break;
            case Instrument.Glass:
                Bells.Strike(buffer, startSeconds, hz, amplitude, Bells.Glass);
                break;
            case Instrument.MusicBox:
                Bells.Strike(buffer, startSeconds, hz, amplitude, Bells.MusicBox);
                break;
            case Instrument.Vibes:
                Bells.Strike(buffer, startSeconds, hz, amplitude, Bells.Vibes);
                break;
            case Instrument.SoftPluck:
                Plucks.Pluck(buffer, startSeconds, hz, amplitude, Plucks.SoftSine);
                break;
            case Instrument.TrianglePluck:
                Plucks.Pluck(buffer, startSeconds, hz, amplitude, Plucks.Triangle);
                break;
            case Instrument.MutedSaw:
                Plucks.Pluck(buffer, startSeconds, hz, amplitude, Plucks.MutedSaw);
                break;
            // An instrument added to the enum needs its own case, or it ends here. Thrown during a
            // clip's render, this counts as an ArgumentException, which ClipResult.Produce reports
            // as a failed clip.
            default:
                throw new ArgumentOutOfRangeException(nameof(instrument), instrument, "Unknown instrument.");
        }
    }
}
