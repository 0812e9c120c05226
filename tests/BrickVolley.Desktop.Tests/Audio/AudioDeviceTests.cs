/*
 * Checks the audio device from both ends: by the handles and voice states it reports, and by the
 * loudness recorded from the sink while a tone should or should not sound. Each recording takes a
 * start action and a pump, and audio.Update is the pump throughout, so the device is kept running
 * while the test listens. Handle 0 stands for a clip or voice that could not be made.
 */
using BrickVolley.Desktop.Tests.Support;

namespace BrickVolley.Desktop.Tests.Audio;

/// <summary>Plays generated tones through raylib and listens on the PulseAudio sink's monitor.</summary>
[Collection(RaylibCollection.Name)]
public sealed class AudioDeviceTests(AudioFixture fixture)
{
    // A 0.5-amplitude sine has an RMS of about 0.35; silence on a null sink is exactly 0.
    private const double AudibleRms = 0.05;
    /// <summary>
    /// A tenth of AudibleRms, so a reading between the two passes neither the "heard" nor the
    /// "silent" check.
    /// </summary>
    private const double SilentRms = 0.005;

    /// <summary>
    /// Names work with and without the extension. Lengths are compared to two decimals. A failed
    /// load gives handle 0 and length 0 instead of throwing, and playing handle 0 gives voice 0.
    /// </summary>
    [SkippableFact]
    public void Clips_report_their_length_and_missing_or_corrupt_ones_load_as_zero()
    {
        var audio = fixture.Audio;

        Assert.True(audio.LoadClip("Sounds/tone_long", out var longLength) > 0);
        Assert.Equal(AudioFixture.LongToneSeconds, longLength, 2);
        Assert.True(audio.LoadClip("Sounds/tone_short.wav", out var shortLength) > 0);
        Assert.Equal(AudioFixture.ShortToneSeconds, shortLength, 2);
        Assert.Equal(0, audio.LoadClip("Sounds/missing", out var missingLength));
        Assert.Equal(0f, missingLength);
        Assert.Equal(0, audio.LoadClip("Sounds/corrupt", out _));
        Assert.Equal(0, audio.Play(0, 1f, loop: false));
    }

    [SkippableFact]
    public void A_played_tone_reaches_the_sink_and_silence_stays_silent()
    {
        var audio = fixture.Audio;
        var clip = audio.LoadClip("Sounds/tone_long", out _);

        // Recorded first, because sound left over on the sink would make the later loudness check
        // pass without the tone.
        var silence = SinkRecorder.RecordRms(1.0, start: () => { }, pump: audio.Update);
        Assert.True(silence < SilentRms, $"the sink was not silent with nothing playing: RMS {silence:F4}");

        var voice = 0;
        // The voice is assigned inside the start action, so it stays 0 if that never runs or the
        // clip can't be played.
        var loud = SinkRecorder.RecordRms(1.5, start: () => voice = audio.Play(clip, 1f, loop: false), pump: audio.Update);
        Assert.True(voice > 0);
        Assert.True(audio.IsActive(voice), "a 2.5 s tone should still be playing after 1.5 s");
        audio.Stop(voice);
        Assert.False(audio.IsActive(voice));
        Assert.True(loud > AudibleRms, $"the tone did not reach the sink: RMS {loud:F4}");
    }

    [SkippableFact]
    public void A_looping_voice_outlasts_its_clip_until_stopped()
    {
        var audio = fixture.Audio;
        var clip = audio.LoadClip("Sounds/tone_short", out _);
        var voice = 0;

        // Five times the clip's length: only a working loop is still audible in the last part.
        var looped = SinkRecorder.RecordRms(1.5, start: () => voice = audio.Play(clip, 1f, loop: true), pump: audio.Update);
        Assert.True(audio.IsActive(voice));
        // This second recording is what proves the loop. A single 0.3 s pass within the first 1.5
        // s would still average about 0.35 * sqrt(0.2) = 0.16, well above AudibleRms.
        var tail = SinkRecorder.RecordRms(0.5, start: () => { }, pump: audio.Update);
        Assert.True(looped > AudibleRms, $"the looping voice was not heard: RMS {looped:F4}");
        Assert.True(tail > AudibleRms, $"the loop stopped after its first pass: RMS {tail:F4}");

        audio.Stop(voice);
        Assert.False(audio.IsActive(voice));
        var after = SinkRecorder.RecordRms(0.5, start: () => { }, pump: audio.Update);
        Assert.True(after < SilentRms, $"the stopped loop kept sounding: RMS {after:F4}");
    }

    [SkippableFact]
    public void One_shots_of_one_clip_overlap_and_finished_ones_are_freed()
    {
        var audio = fixture.Audio;
        var clip = audio.LoadClip("Sounds/tone_short", out _);
        // Counts are compared with this starting value, so voices that were already active don't
        // matter.
        var before = audio.ActiveVoiceCount;

        var first = audio.Play(clip, 0.3f, loop: false);
        var second = audio.Play(clip, 0.3f, loop: false);
        Assert.NotEqual(first, second);
        Assert.True(audio.IsActive(first) && audio.IsActive(second));

        // Paused right after it starts, the first voice keeps nearly all of its 0.3 s, enough to
        // fill the 0.2 s recording after Resume. The 0.6 s in between is twice the clip's length,
        // so the second voice runs out.
        audio.Pause(first);
        _ = SinkRecorder.RecordRms(0.6, start: () => { }, pump: audio.Update);
        Assert.True(audio.IsActive(first), "a paused voice stays active");
        Assert.False(audio.IsActive(second), "a 0.3 s one-shot has finished after 0.6 s");
        Assert.Equal(before + 1, audio.ActiveVoiceCount);

        audio.Resume(first);
        audio.SetVolume(first, 1f);
        var resumed = SinkRecorder.RecordRms(0.2, start: () => { }, pump: audio.Update);
        Assert.True(resumed > AudibleRms, $"the resumed voice was not heard: RMS {resumed:F4}");
        audio.Stop(first);
        Assert.Equal(before, audio.ActiveVoiceCount);
    }
}
