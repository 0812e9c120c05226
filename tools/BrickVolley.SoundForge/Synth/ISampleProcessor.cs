namespace BrickVolley.SoundForge.Synth;

/// <summary>A mono effect or filter fed one sample at a time.</summary>
public interface ISampleProcessor
{
    double Process(double input);
}
