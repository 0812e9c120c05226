using BrickVolley.Engine.Content;
using BrickVolley.Engine.Raylib.Audio;

namespace BrickVolley.Desktop.Tests.Support;

/// <summary>
/// A temp assets folder with generated tones and the sound device opened over it, once, on first use.
/// The device opens only after the PulseAudio check, so it never falls back to silence unnoticed.
/// </summary>
public sealed class AudioFixture : IDisposable
{
    public const double ToneFrequency = 440;
    public const double LongToneSeconds = 2.5;
    public const double ShortToneSeconds = 0.3;

    private RaylibAudioBackend? audio;

    public AudioFixture()
    {
        AssetsRoot = Path.Combine(Path.GetTempPath(), "brickvolley-audio-" + Guid.NewGuid().ToString("N"));
        ToneWav.Write(Path.Combine(AssetsRoot, "Sounds", "tone_long.wav"), ToneFrequency, LongToneSeconds);
        ToneWav.Write(Path.Combine(AssetsRoot, "Sounds", "tone_short.wav"), ToneFrequency, ShortToneSeconds);
        File.WriteAllBytes(Path.Combine(AssetsRoot, "Sounds", "corrupt.wav"), [0x52, 0x49, 0x46, 0x46, 1, 2, 3]);
    }

    public string AssetsRoot { get; }

    public RaylibAudioBackend Audio
    {
        get
        {
            DesktopEnvironment.RequirePulseAudio();
            audio ??= new RaylibAudioBackend(new AssetLocator(AssetsRoot));
            if (!audio.IsAvailable)
            {
                DesktopEnvironment.Unavailable("PulseAudio answers but raylib opened no audio device");
            }

            return audio;
        }
    }

    public void Dispose()
    {
        audio?.Dispose();
        try
        {
            Directory.Delete(AssetsRoot, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
