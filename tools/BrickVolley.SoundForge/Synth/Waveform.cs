/*
 * Names four periodic wave shapes; Sine, as zero, is the default value.
 */
namespace BrickVolley.SoundForge.Synth;

public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}
