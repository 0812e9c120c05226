using System.Diagnostics;

namespace BrickVolley.Desktop.Tests.Support;

/// <summary>
/// Records what the default PulseAudio sink plays, through its monitor source with parec (raw 16-bit mono),
/// and reports the loudness as RMS on a 0..1 scale.
/// </summary>
internal static class SinkRecorder
{
    private const int SampleRate = 44100;

    // The monitor hands out what the sink mixed a little while ago, so the first part of a recording
    // still holds whatever played before it started (tens of milliseconds on a null sink).
    private const double SettleSeconds = 0.15;

    /// <summary>
    /// Starts recording, waits until audio data flows, runs <paramref name="start"/>, then keeps calling
    /// <paramref name="pump"/> (the game's per-frame audio update) until <paramref name="seconds"/> of audio
    /// have been captured after a short settling time. Returns the RMS of those seconds.
    /// </summary>
    public static double RecordRms(double seconds, Action start, Action? pump = null) => Rms(RecordPcm(seconds, 1, start, pump));

    /// <summary>
    /// Records like <see cref="RecordRms"/> and returns the raw 16-bit samples (interleaved when
    /// <paramref name="channels"/> is 2), for looking at peaks rather than loudness.
    /// </summary>
    public static short[] RecordSamples(double seconds, int channels, Action start, Action? pump = null)
    {
        var pcm = RecordPcm(seconds, channels, start, pump);
        var samples = new short[pcm.Length / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BitConverter.ToInt16(pcm, i * 2);
        }

        return samples;
    }

    private static byte[] RecordPcm(double seconds, int channels, Action start, Action? pump)
    {
        var startInfo = new ProcessStartInfo("parec", $"--device=@DEFAULT_MONITOR@ --format=s16le --rate={SampleRate} --channels={channels} --latency-msec=20")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var parec = Process.Start(startInfo)!;
        _ = parec.StandardError.ReadToEndAsync();
        var frameBytes = 2 * channels;
        var skipped = (int)(SettleSeconds * SampleRate) * frameBytes;
        var wanted = skipped + ((int)(seconds * SampleRate) * frameBytes);
        var recording = new byte[wanted];
        var filled = 0;
        var stdout = parec.StandardOutput.BaseStream;
        var stopwatch = Stopwatch.StartNew();
        try
        {
            // Wait for the first block so the sound starts while the recording is already live.
            var first = ReadSome(stdout, recording.AsSpan(0, Math.Min(1024, wanted)), stopwatch);
            Assert.True(first > 0, "parec produced no audio data within 10 s");
            start();
            while (filled < wanted)
            {
                var read = ReadSome(stdout, recording.AsSpan(filled), stopwatch);
                Assert.True(read > 0, "parec stopped producing audio data");
                filled += read;
                pump?.Invoke();
            }
        }
        finally
        {
            if (!parec.HasExited)
            {
                parec.Kill();
            }

            parec.WaitForExit(5000);
        }

        return recording[skipped..];
    }

    private static int ReadSome(Stream stream, Span<byte> into, Stopwatch stopwatch)
    {
        if (stopwatch.Elapsed > TimeSpan.FromSeconds(10))
        {
            return 0;
        }

        var buffer = new byte[Math.Min(into.Length, 4096)];
        var task = stream.ReadAsync(buffer, 0, buffer.Length);
        if (!task.Wait(TimeSpan.FromSeconds(10)) || task.GetAwaiter().GetResult() == 0)
        {
            return 0;
        }

        buffer.AsSpan(0, task.GetAwaiter().GetResult()).CopyTo(into);
        return task.GetAwaiter().GetResult();
    }

    private static double Rms(ReadOnlySpan<byte> pcm)
    {
        double sum = 0;
        var count = pcm.Length / 2;
        for (var i = 0; i < count; i++)
        {
            double sample = BitConverter.ToInt16(pcm[(i * 2)..]) / 32768.0;
            sum += sample * sample;
        }

        return count == 0 ? 0 : Math.Sqrt(sum / count);
    }
}
