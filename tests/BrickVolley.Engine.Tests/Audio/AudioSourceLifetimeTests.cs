/*
 * Checks that voices belong to the source that started them, when a playing object is copied and
 * when one is destroyed while switched off. The constructor writes two real WAVE files, points a
 * NullAudioBackend at their folder and installs it in the headless host before loading the clips.
 * The tests then play, copy and destroy sources, step the host, and compare the sources' state
 * with the device's count of active voices. xUnit makes a new instance for each test, so the
 * device starts with no voices.
 */
using BrickVolley.Engine.Audio;
using BrickVolley.Engine.Content;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Tests.Content;

namespace BrickVolley.Engine.Tests.Audio;

/// <summary>Sources copied from templates and destroyed while switched off, on the silent device with real clip files.</summary>
public sealed class AudioSourceLifetimeTests : IDisposable
{
    private readonly TempAssetFolder folder = new();
    private readonly HeadlessHost host = new();
    private readonly NullAudioBackend device;
    private readonly AudioClip loop;
    private readonly AudioClip hit;

    public AudioSourceLifetimeTests()
    {
        // One second of silence at 44100 frames per second; the hit below has 8820 frames, which
        // is 0.2 s.
        folder.Write("Sounds/loop.wav", WavBuilder.Pcm(1, 44100, 16, 44100));
        folder.Write("Sounds/hit.wav", WavBuilder.Pcm(1, 44100, 16, 8820));
        device = new NullAudioBackend(new AssetLocator(folder.Root));
        // Set before the clips are loaded, so that their ids come from this device.
        host.Context.Audio.Backend = device;
        loop = host.Context.Audio.LoadClip("Sounds/loop")!;
        hit = host.Context.Audio.LoadClip("Sounds/hit")!;
    }

    /// <summary>
    /// The host goes first, while the clip files its device was given still exist.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void A_copy_of_a_playing_source_starts_silent_and_leaves_the_original_playing()
    {
        var original = new GameObject("speaker").AddComponent<AudioSource>();
        original.Clip = loop;
        original.Loop = true;
        original.Play();
        original.PlayOneShot(hit);
        // Three steps are about 0.05 s, well inside the 0.2 s hit, so the one-shot still counts
        // when the object is copied.
        host.Step(3);

        var copy = GameObject.Instantiate(original.GameObject).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        Assert.Equal(0, copy.OneShotCount);
        Assert.Equal(0f, copy.Time);

        // If the copy had taken over the original's voice ids, changing its volume or destroying
        // it would reach the original's sound.
        copy.Volume = 0.2f;
        GameObject.Destroy(copy.GameObject);
        host.Step();

        Assert.True(original.IsPlaying);
        Assert.Equal(1, original.OneShotCount);
        // One voice for the loop and one for the hit, both started by the original.
        Assert.Equal(2, device.ActiveVoiceCount);

        // The copy plays on voices of its own.
        var second = GameObject.Instantiate(original.GameObject).GetComponent<AudioSource>()!;
        second.Play();
        second.Stop();
        Assert.True(original.IsPlaying);
        Assert.Equal(2, device.ActiveVoiceCount);
    }

    [Theory]
    [InlineData("component switched off")]
    [InlineData("object inactive")]
    public void A_source_destroyed_while_switched_off_leaves_no_voice_sounding(string off)
    {
        var speaker = new GameObject("speaker");
        var source = speaker.AddComponent<AudioSource>();
        // Both ways of switching off are covered, and in each case it happens before Play is
        // called.
        if (off == "component switched off")
        {
            source.Enabled = false;
        }
        else
        {
            speaker.SetActive(false);
        }

        source.Clip = loop;
        source.Loop = true;
        source.Play();
        source.PlayOneShot(hit);
        host.Step();

        // The step after Destroy gives the host a frame to carry out the removal before the counts
        // are read.
        GameObject.Destroy(speaker);
        host.Step();

        Assert.Equal(0, device.ActiveVoiceCount);
        Assert.Equal(0, host.Context.Audio.PlayingSourceCount);
    }
}
