/*
 * Tests the silent audio device: it finds clips by resource path, reads their lengths and keeps
 * the state of voices, but plays nothing. The constructor fills a temporary folder with one valid
 * WAVE file and two that hold just three bytes, then roots the device's locator there. Loading
 * gives a positive id or 0, and the voice tests pass such ids to Play and follow the returned
 * voice through volume, pause and stop.
 */
using BrickVolley.Engine.Audio;
using BrickVolley.Engine.Content;
using BrickVolley.Engine.Tests.Content;

namespace BrickVolley.Engine.Tests.Audio;

public sealed class NullAudioBackendTests : IDisposable
{
    private readonly TempAssetFolder folder = new();
    private readonly NullAudioBackend audio;

    public NullAudioBackendTests()
    {
        // 22050 frames at 44100 per second make the 0.5 s expected below.
        folder.Write("Sounds/half_second.wav", WavBuilder.Pcm(1, 44100, 16, 22050));
        folder.Write("Sounds/broken.wav", [1, 2, 3]);
        folder.Write("Sounds/music.ogg", [1, 2, 3]);
        audio = new NullAudioBackend(new AssetLocator(folder.Root));
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A name works with or without its extension. A file that exists but whose length cannot be
    /// read still loads, with length 0, while a missing file or a path that climbs out with ".."
    /// gets id 0.
    /// </summary>
    [Theory]
    [InlineData("Sounds/half_second", true, 0.5f)]
    [InlineData("Sounds/half_second.wav", true, 0.5f)]
    [InlineData("Sounds/music", true, 0f)]
    [InlineData("Sounds/broken", true, 0f)]
    [InlineData("Sounds/missing", false, 0f)]
    [InlineData("../Sounds/half_second", false, 0f)]
    public void Clips_get_real_lengths_and_missing_ones_get_no_id(string resource, bool loads, float length)
    {
        var clip = audio.LoadClip(resource, out var seconds);

        Assert.Equal(loads, clip > 0);
        Assert.Equal(length, seconds, 4);
        // The device reports itself unavailable even though its clips load.
        Assert.False(audio.IsAvailable);
    }

    [Fact]
    public void The_same_file_loads_once()
    {
        // Both spellings lead to the same file, so they must share one id, and the repeated load
        // must still report the length.
        var first = audio.LoadClip("Sounds/half_second", out _);
        var second = audio.LoadClip("Sounds/half_second.wav", out var length);

        Assert.Equal(first, second);
        Assert.Equal(0.5f, length, 4);
    }

    [Fact]
    public void Voices_keep_state_until_stopped_and_ids_are_never_reused()
    {
        var clip = audio.LoadClip("Sounds/half_second", out _);
        var shot = audio.Play(clip, 0.8f, loop: false);
        var overlap = audio.Play(clip, 0.4f, loop: false);
        var music = audio.Play(clip, 1f, loop: true);

        Assert.Equal(3, new HashSet<int> { shot, overlap, music }.Count);
        // 0 is what Play returns for failure, so it cannot be a voice's id.
        Assert.DoesNotContain(0, new[] { shot, overlap, music });
        // 600 updates stand for ten seconds at 60 frames per second.
        for (var frame = 0; frame < 600; frame++)
        {
            audio.Update();
        }

        // No clock: a one-shot is still "playing" ten seconds later, by design.
        Assert.True(audio.IsActive(shot));
        Assert.True(audio.IsLooping(music));

        audio.SetVolume(overlap, 0.1f);
        audio.Pause(overlap);
        Assert.Equal(0.1f, audio.GetVolume(overlap));
        Assert.True(audio.IsPaused(overlap));
        Assert.True(audio.IsActive(overlap));
        audio.Resume(overlap);
        Assert.False(audio.IsPaused(overlap));

        audio.Stop(shot);
        Assert.False(audio.IsActive(shot));
        // Null tells a voice that is gone from one whose volume is 0.
        Assert.Null(audio.GetVolume(shot));
        Assert.Equal(2, audio.ActiveVoiceCount);

        var next = audio.Play(clip, 1f, loop: false);
        // The new id is above the highest so far, although the first voice's id has been freed; a
        // stale id can therefore not reach a later sound.
        Assert.True(next > music);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(99)]
    public void Unknown_clips_and_voices_are_ignored(int id)
    {
        // No clip is loaded and no voice started in this test, so even 99 is unknown. Play answers
        // 0, and the voice calls must return without throwing.
        Assert.Equal(0, audio.Play(id, 1f, loop: false));
        audio.SetVolume(id, 0.5f);
        audio.Pause(id);
        audio.Resume(id);
        audio.Stop(id);
        Assert.False(audio.IsActive(id));
        Assert.Equal(0, audio.ActiveVoiceCount);
    }
}
