/*
 * Tests AudioSource against a recording device, without real sound or files. Setup puts the device
 * into a headless host and adds a source to a new object; the tests then drive the source, advance
 * the host's time and read the device's Voices to see which calls arrived. The device never ends a
 * voice on its own, so when a clip plays out and its voice disappears, it is the engine side that
 * kept the time and called Stop.
 */
using BrickVolley.Engine.Audio;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;

namespace BrickVolley.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>A device that knows two clips and records what it was asked to do.</summary>
    private sealed class RecordingDevice : IAudioBackend
    {
        private int nextVoice;

        /// <summary>
        /// The live voices by id: Play adds an entry, Stop removes it, and the others replace the
        /// stored tuple.
        /// </summary>
        public Dictionary<int, (int Clip, float Volume, bool Loop, bool Paused)> Voices { get; } = [];

        public bool IsAvailable => true;

        /// <summary>
        /// The id is the length of the path, which differs for the two known clips: 10 for
        /// "Sounds/hit" and 11 for "Sounds/loop". Any other path gives 0, meaning not found.
        /// </summary>
        public int LoadClip(string resourcePath, out float lengthSeconds)
        {
            lengthSeconds = resourcePath == "Sounds/hit" ? 0.2f : 1f;
            return resourcePath is "Sounds/hit" or "Sounds/loop" ? resourcePath.Length : 0;
        }

        public int Play(int clip, float volume, bool loop)
        {
            // Incremented before use, so ids start at 1 and a stopped voice's id does not come
            // back.
            Voices[++nextVoice] = (clip, volume, loop, false);
            return nextVoice;
        }

        /// <summary>
        /// The indexer throws for an id that is not live, so a call on a stopped voice fails the
        /// test instead of passing unnoticed. Pause and Resume behave the same way.
        /// </summary>
        public void SetVolume(int voice, float volume) => Voices[voice] = Voices[voice] with { Volume = volume };

        public void Pause(int voice) => Voices[voice] = Voices[voice] with { Paused = true };

        public void Resume(int voice) => Voices[voice] = Voices[voice] with { Paused = false };

        public void Stop(int voice) => Voices.Remove(voice);

        public bool IsActive(int voice) => Voices.ContainsKey(voice);

        public void Update()
        {
        }
    }

    /// <summary>
    /// The caller owns the host and disposes it; the device has to be in place before a test loads
    /// a clip.
    /// </summary>
    private static (HeadlessHost Host, AudioSource Source, RecordingDevice Device) Setup()
    {
        var host = new HeadlessHost();
        var device = new RecordingDevice();
        host.Context.Audio.Backend = device;
        return (host, new GameObject("speaker").AddComponent<AudioSource>(), device);
    }

    [Fact]
    public void Missing_clips_load_as_null_and_found_clips_carry_name_and_length()
    {
        var (host, _, _) = Setup();
        using var _ = host;
        Assert.Null(host.Context.Audio.LoadClip("Sounds/none"));
        var hit = host.Context.Audio.LoadClip("Sounds/hit")!;
        Assert.Equal("hit", hit.Name);
        Assert.Equal(0.2f, hit.Length);
        // A second load of the same path returns the same object, so clips can be compared by
        // reference.
        Assert.Same(hit, host.Context.Audio.LoadClip("Sounds/hit"));
    }

    [Fact]
    public void Gain_multiplies_the_main_voice_and_survives_volume_changes_and_restarts()
    {
        var (host, source, device) = Setup();
        using var _ = host;
        source.Clip = host.Context.Audio.LoadClip("Sounds/loop");
        source.Loop = true;
        source.Volume = 0.8f;
        source.Play();
        // The device receives the product, 0.8 * 0.25 = 0.2. Below, a volume of 0.4 gives 0.1, and
        // a gain of 1 brings back the full 0.4.
        source.Gain = 0.25f;
        Assert.Equal(0.2f, device.Voices.Values.Single().Volume, 4);

        // A fade of the volume keeps the lowered level; so does the next track.
        source.Volume = 0.4f;
        Assert.Equal(0.1f, device.Voices.Values.Single().Volume, 4);
        // Single also shows that a restart leaves one voice: the old one is stopped, not left
        // beside the new one.
        source.Play();
        Assert.Equal(0.1f, device.Voices.Values.Single().Volume, 4);

        source.Gain = 1f;
        Assert.Equal(0.4f, device.Voices.Values.Single().Volume, 4);
        // Gain stays separate, so Volume still reads as it was set.
        Assert.Equal(0.4f, source.Volume);
    }

    [Fact]
    public void A_clip_plays_to_its_end_and_a_looping_one_keeps_playing()
    {
        var (host, source, device) = Setup();
        using var _ = host;
        source.Clip = host.Context.Audio.LoadClip("Sounds/hit");
        source.Play();
        Assert.True(source.IsPlaying);
        // Just past the clip's 0.2 s, so the source must have stopped its voice by now.
        host.RunFor(0.25f);
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Voices);

        source.Clip = host.Context.Audio.LoadClip("Sounds/loop");
        source.Loop = true;
        source.Play();
        // Three full rounds of the 1 s loop and half of a fourth; Time wraps and lands near 0.5.
        host.RunFor(3.5f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.4f, 0.6f);
        Assert.True(device.Voices.Single().Value.Loop);
    }

    [Fact]
    public void One_shots_overlap_and_pause_resume_stop_reach_the_device()
    {
        var (host, source, device) = Setup();
        using var _ = host;
        var hit = host.Context.Audio.LoadClip("Sounds/hit");
        source.PlayOneShot(hit);
        host.Step(3);
        // The first hit is only 0.05 s in, so both sound together, each with its own volume.
        source.PlayOneShot(hit, 0.5f);
        Assert.Equal(2, source.OneShotCount);
        Assert.Equal(0.5f, device.Voices.Values.Last().Volume);
        // By now the first hit is 0.25 s old and the second 0.2 s, so both have run out.
        host.RunFor(0.2f);
        Assert.Equal(0, source.OneShotCount);

        source.Clip = host.Context.Audio.LoadClip("Sounds/loop");
        source.Loop = true;
        source.Play();
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // Compared exactly: a paused source must not gain even one frame of time.
        var before = source.Time;
        host.RunFor(0.5f);
        Assert.Equal(before, source.Time);
        Assert.True(device.Voices.Values.Last().Paused);

        source.UnPause();
        host.RunFor(0.5f);
        Assert.True(source.IsPlaying);
        Assert.False(device.Voices.Values.Last().Paused);

        source.Volume = 0.25f;
        Assert.Equal(0.25f, device.Voices.Values.Last().Volume);
        source.Stop();
        Assert.False(source.IsPlaying);
        // Looks for the loop's clip id, which the device made from the path's length.
        Assert.DoesNotContain(device.Voices.Values, v => v.Clip == "Sounds/loop".Length);
    }

    [Fact]
    public void Sound_keeps_playing_while_the_game_is_paused_and_stops_with_its_object()
    {
        var (host, source, device) = Setup();
        using var _ = host;
        source.Clip = host.Context.Audio.LoadClip("Sounds/loop");
        source.Play();
        // Time scale 0 freezes game time, yet the source moves on by about 0.5 s: sound follows
        // unscaled time.
        host.Clock.TimeScale = 0f;
        host.RunFor(0.5f);
        Assert.InRange(source.Time, 0.45f, 0.55f);

        source.GameObject.SetActive(false);
        // Checked without a step in between, so deactivating the object must stop the voice at
        // once.
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Voices);
    }
}
