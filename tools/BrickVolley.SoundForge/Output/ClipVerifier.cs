using BrickVolley.SoundForge.Catalogue;

namespace BrickVolley.SoundForge.Output;

/// <summary>Reads a written file back from disk and lists everything about it that is off.</summary>
public static class ClipVerifier
{
    /// <summary>How far the normalised peak may sit from the target, in dB.</summary>
    public const double PeakToleranceDb = 0.5;

    /// <summary>Anything quieter than this on average is treated as a silent render.</summary>
    public const double MinimumRmsDbfs = -45;

    /// <summary>Largest DC offset allowed, as a fraction of full scale (about -54 dBFS).</summary>
    public const double MaximumDc = 0.002;

    /// <summary>One-shots must start and end within this many 16-bit steps of zero.</summary>
    public const int EdgeTolerance = 2;

    public static (ClipStats? Stats, List<string> Problems) Verify(string path, ClipRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var problems = new List<string>();
        WavData wav;
        try
        {
            wav = WavReader.Read(File.ReadAllBytes(path));
        }
        catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            problems.Add($"cannot read back: {error.Message}");
            return (null, problems);
        }

        if (wav.Format != 1 || wav.Channels != 1 || wav.BitsPerSample != 16)
        {
            problems.Add($"format {wav.Format}/{wav.Channels} ch/{wav.BitsPerSample} bit, expected PCM mono 16-bit");
        }

        if (wav.SampleRate != recipe.SampleRate)
        {
            problems.Add($"sample rate {wav.SampleRate} Hz, expected {recipe.SampleRate} Hz");
        }

        if (wav.Samples.Length < 2)
        {
            problems.Add("no audio data");
            return (null, problems);
        }

        var stats = ClipStats.Measure(wav.Samples, wav.SampleRate);
        if (stats.Seconds < recipe.MinSeconds || stats.Seconds > recipe.MaxSeconds)
        {
            problems.Add($"length {stats.Seconds:F3} s outside {recipe.MinSeconds}..{recipe.MaxSeconds} s");
        }

        if (Math.Abs(stats.PeakDbfs - Mastering.PeakDbfs) > PeakToleranceDb)
        {
            problems.Add($"peak {stats.PeakDbfs:F2} dBFS, expected about {Mastering.PeakDbfs} dBFS");
        }

        if (stats.RmsDbfs < MinimumRmsDbfs)
        {
            problems.Add($"RMS {stats.RmsDbfs:F1} dBFS: nearly silent");
        }

        if (Math.Abs(stats.DcOffset) > MaximumDc)
        {
            problems.Add($"DC offset {stats.DcOffset:F4} of full scale");
        }

        if (recipe.Loops)
        {
            // The step from the last sample back to the first must look like the steps around it: a continuous
            // waveform changes little from one sample to the next, a cut one jumps.
            var allowed = Math.Max(2 * stats.LocalStep, 4);
            if (stats.SeamStep > allowed)
            {
                problems.Add($"loop seam jumps {stats.SeamStep} steps where its neighbours move at most {stats.LocalStep}");
            }
        }
        else if (Math.Abs(stats.FirstSample) > EdgeTolerance || Math.Abs(stats.LastSample) > EdgeTolerance)
        {
            problems.Add($"starts at {stats.FirstSample} and ends at {stats.LastSample}: would click");
        }

        return (stats, problems);
    }
}
