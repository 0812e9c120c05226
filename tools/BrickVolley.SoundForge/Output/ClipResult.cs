/*
 * Takes one recipe through render, mastering, encoding, disk and read-back check, and holds the
 * outcome for a table row. Produce turns the expected failures into a result with a problem text
 * instead of throwing, so one bad clip need not stop a batch. Row then formats that result under
 * Heading.
 */
using System.Globalization;
using BrickVolley.SoundForge.Catalogue;

namespace BrickVolley.SoundForge.Output;

/// <summary>Renders, writes and verifies one clip, keeping what the summary table needs.</summary>
public sealed class ClipResult
{
    public const string Heading = "name                                  rate   seconds  peak dB   rms dB  zc/s    seam";

    private ClipResult(ClipRecipe recipe, ClipStats? stats, List<string> problems, long bytes)
    {
        Recipe = recipe;
        Stats = stats;
        Problems = problems;
        Bytes = bytes;
    }

    public ClipRecipe Recipe { get; }

    /// <summary>
    /// Null when the clip was not written, or when the verifier could not read it back or found
    /// fewer than two samples.
    /// </summary>
    public ClipStats? Stats { get; }

    public IReadOnlyList<string> Problems { get; }

    public long Bytes { get; }

    public static ClipResult Produce(ClipRecipe recipe, string folder)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var path = Path.Combine(folder, recipe.Name + ".wav");
        byte[] bytes;
        try
        {
            var buffer = recipe.Render(recipe.SampleRate);
            // Checked before mastering because Finish picks its fades from the buffer's loop flag,
            // and the encoder is given the recipe's rate.
            if (buffer.Loops != recipe.Loops || buffer.SampleRate != recipe.SampleRate)
            {
                return new ClipResult(recipe, null, ["rendered with the wrong sample rate or loop mode"], 0);
            }

            // Finish throws on silent or non-finite audio, so such a clip stops before the write.
            bytes = WavWriter.Encode(Mastering.Finish(buffer), recipe.SampleRate);
            File.WriteAllBytes(path, bytes);
        }
        catch (Exception error) when (error is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new ClipResult(recipe, null, [$"not written: {error.Message}"], 0);
        }

        var (stats, problems) = ClipVerifier.Verify(path, recipe);
        return new ClipResult(recipe, stats, problems, bytes.Length);
    }

    public string Row()
    {
        // FAILED means no measurements; a clip with figures may still have entries in Problems.
        if (Stats is not { } s)
        {
            return string.Create(CultureInfo.InvariantCulture, $"{Recipe.Name,-36} FAILED");
        }

        // Shows the seam step against its largest neighbour: 12/9 passes, since the verifier
        // allows twice 9.
        var seam = Recipe.Loops ? string.Create(CultureInfo.InvariantCulture, $"{s.SeamStep}/{s.LocalStep}") : "-";
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{Recipe.Name,-36} {Recipe.SampleRate,6} {s.Seconds,8:F3} {s.PeakDbfs,8:F2} {s.RmsDbfs,8:F1} {s.ZeroCrossingsPerSecond,6:F0} {seam,8}");
    }
}
