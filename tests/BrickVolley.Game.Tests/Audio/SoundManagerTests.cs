/*
 * Calls the SoundManager of the Start scene directly, then moves frames on with Step or RunFor and
 * reads the outcome from its public state and from app.Audio, which counts plays by clip name.
 * Effects share one source and a playCount that falls as clips run out in game time, while music
 * and voice have sources of their own that come and go. xUnit builds a new instance of the class
 * per test, so each test starts with its own AppHost and manager.
 */
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Audio;

public sealed class SoundManagerTests : IDisposable
{
    private const string ShortEffect = Sound.sound_common_btn_in;
    private const string LongEffect = Sound.sound_home_btn_start;

    private readonly AppHost app = new(false, "Start");
    private readonly SoundManager sound;

    /// <summary>
    /// The scene is loaded before Instance is read, and the tests then share this one reference
    /// with their own AppHost.
    /// </summary>
    public SoundManagerTests()
    {
        app.LoadNow("Start");
        sound = SoundManager.Instance!;
    }

    public void Dispose() => app.Dispose();

    [Fact]
    public void Sixty_effects_within_one_clip_length_play_fifty_one_and_new_ones_play_once_it_has_passed()
    {
        var length = ClipLength(ShortEffect);
        for (var i = 0; i < 60; i++)
        {
            sound.PlayEffect(ShortEffect);
        }

        // Calls 1 to 51 play and raise the count; calls 52 to 60 are dropped, not queued, as the
        // total of 52 at the end shows.
        Assert.Equal(51, app.Audio.CountPlayed(ShortEffect));
        Assert.Equal(51, sound.playCount);
        Assert.Equal(51, sound.audioSource!.OneShotCount);

        // Halfway through the clip nothing has stopped counting yet, so one more call is still
        // refused.
        app.Host.RunFor(length * 0.5f);
        sound.PlayEffect(ShortEffect);
        Assert.Equal(51, app.Audio.CountPlayed(ShortEffect));

        // The two extra frames leave room for the clip's end falling between frames and for the
        // count to be brought down.
        app.Host.RunFor((length * 0.5f) + (2f * app.Host.FrameSeconds));
        Assert.Equal(0, sound.playCount);
        sound.PlayEffect(ShortEffect);
        Assert.Equal(52, app.Audio.CountPlayed(ShortEffect));
    }

    [Fact]
    public void The_count_runs_on_game_time_so_a_stopped_clock_holds_the_cap()
    {
        var length = ClipLength(ShortEffect);
        for (var i = 0; i < 51; i++)
        {
            sound.PlayEffect(ShortEffect);
        }

        // Four clip lengths pass with the game clock stopped, so a count kept on real time would
        // have dropped to 0 here.
        Time.TimeScale = 0f;
        app.Host.RunFor(length * 4f);
        Assert.Equal(51, sound.playCount);
        sound.PlayEffect(ShortEffect);
        Assert.Equal(51, app.Audio.CountPlayed(ShortEffect));

        Time.TimeScale = 1f;
        // None of the earlier wait counted, so a whole clip length of game time is still needed.
        app.Host.RunFor(length + (2f * app.Host.FrameSeconds));
        Assert.Equal(0, sound.playCount);
    }

    [Fact]
    public void Each_effect_stops_counting_after_its_own_clip_length_whatever_started_before_it()
    {
        var shortLength = ClipLength(ShortEffect);
        // Guards the set-up: the long clip must still be counting when the short ones have ended,
        // or the final count of 1 would mean nothing.
        Assert.True(ClipLength(LongEffect) > 3f * shortLength);

        sound.PlayEffect(LongEffect);
        app.Host.Step();
        for (var i = 0; i < 10; i++)
        {
            sound.PlayEffect(ShortEffect);
        }

        app.Host.RunFor(shortLength + (2f * app.Host.FrameSeconds));

        // Only the long effect is left. If effects were released strictly in the order they
        // started, the ten short ones would wait behind it and the count would be 11.
        Assert.Equal(1, sound.playCount);
    }

    [Fact]
    public void Playing_an_effect_allocates_nothing_once_its_clip_is_known()
    {
        // Break, return and hit sounds play on every contact of a volley; a string built per play is garbage per contact.
        var length = ClipLength(ShortEffect);
        // Warm-up: each round fills the cap and lets it empty again, so one-time costs such as
        // loading the clip are paid before the measurement.
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 60; i++)
            {
                sound.PlayEffect(ShortEffect);
            }

            app.Host.RunFor(length + (2f * app.Host.FrameSeconds));
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Sixty calls measure both paths, the 51 that play and the 9 that the cap refuses.
        for (var i = 0; i < 60; i++)
        {
            sound.PlayEffect(ShortEffect);
        }

        // The difference is taken before the asserts, so that nothing they allocate is counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(51, sound.playCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Effects_play_at_the_stored_effect_volume_or_the_one_given()
    {
        World.VolumeEffect = 0.4f;
        sound.PlayEffect(ShortEffect);
        Assert.Equal(0.4f, sound.audioSource!.Volume);
        // A given volume replaces the stored one and is not scaled by it: the source ends at 0.7,
        // not 0.7 × 0.4 = 0.28.
        sound.PlayEffect(ShortEffect, 0.7f);
        Assert.Equal(0.7f, sound.audioSource.Volume);
        // Effects sound from the manager's own object, unlike music, which gets a child object.
        Assert.Same(sound.GameObject, sound.audioSource.GameObject);
    }

    [Fact]
    public void A_delayed_effect_waits_its_game_seconds()
    {
        sound.PlayDealyEffect(ShortEffect, 0.5f);
        // The two waits stand either side of the delay: 0.45 s is too early, and 0.55 s in total
        // is past it.
        app.Host.RunFor(0.45f);
        Assert.Equal(0, app.Audio.CountPlayed(ShortEffect));
        app.Host.RunFor(0.1f);
        Assert.Equal(1, app.Audio.CountPlayed(ShortEffect));
    }

    [Fact]
    public void The_same_music_asked_for_again_keeps_playing_without_a_restart()
    {
        sound.PlayBGM(Sound.sound_home_bgm);
        app.Host.RunFor(1f);
        var track = sound.activeBGM!;
        // Noted after about one second of play. A restarted track would have reached only about
        // 0.5 s by the later check, so it could not pass this position.
        var position = track.Time;

        sound.PlayBGM(Sound.sound_home_bgm);
        app.Host.RunFor(0.5f);

        Assert.Same(track, sound.activeBGM);
        Assert.True(track.IsPlaying);
        Assert.True(track.Time > position);
        Assert.Equal(1, app.Audio.CountPlayed(Sound.sound_home_bgm));
        Assert.Equal("(Audio) sound_home_bgm", track.GameObject.Name);
        Assert.Same(sound.Transform, track.Transform.Parent);
    }

    [Fact]
    public void A_paused_track_that_is_replaced_fades_silently_and_is_removed_then_the_new_one_plays_at_the_music_volume()
    {
        World.VolumeMusic = 0.6f;
        sound.PlayBGM(Sound.sound_home_bgm);
        app.Host.Step();
        var old = sound.activeBGM!;
        sound.PauseBGM();
        Assert.True(old.IsPaused);

        // The fade runs on real time: a stopped game clock does not hold it.
        Time.TimeScale = 0f;
        sound.PlayBGM("sound_play_bgm3");
        // At 0.05 s the fade is still under way and the old source exists; by 0.15 s in total it
        // must be over, with the old object removed and the new track playing.
        app.Host.RunFor(0.05f);
        Assert.True(old.IsPaused, "the old track must not sound again while it fades");
        Assert.False(old.IsDestroyed);

        app.Host.RunFor(0.1f);
        Assert.True(old.GameObject.IsDestroyed);
        var next = sound.activeBGM!;
        Assert.NotSame(old, next);
        Assert.Equal("sound_play_bgm3", next.Clip!.Name);
        Assert.True(next.IsPlaying && next.Loop);
        Assert.Equal(0.6f, next.Volume);
    }

    [Fact]
    public void Pause_fades_to_silence_and_resume_fades_back_to_the_music_volume_on_real_time()
    {
        World.VolumeMusic = 0.8f;
        sound.PlayBGM(Sound.sound_home_bgm);
        app.Host.Step();
        var track = sound.activeBGM!;
        Time.TimeScale = 0f;

        sound.PauseBGM();
        // The paused state is set at once, while the volume takes the fade to reach 0; resuming
        // works the same way in reverse.
        Assert.True(track.IsPaused);
        app.Host.RunFor(0.15f);
        Assert.Equal(0f, track.Volume);

        sound.ResumeBGM();
        Assert.True(track.IsPlaying);
        app.Host.RunFor(0.15f);
        Assert.Equal(0.8f, track.Volume);

        World.VolumeMusic = 0.3f;
        // Brings the playing track to the stored volume directly, with no frame run before the
        // check.
        sound.SetBgmVolume();
        Assert.Equal(0.3f, track.Volume);
    }

    [Fact]
    public void Stopping_music_and_voice_fades_them_out_and_removes_them()
    {
        sound.PlayBGM(Sound.sound_home_bgm);
        sound.PlayVoice(Sound.sound_result_sfx_score, 1);
        // Both sources are kept here because the manager's own references are null once the stop
        // is complete.
        var music = sound.activeBGM!;
        var voice = sound.activeVoice!;

        sound.StopBGM();
        sound.StopVoice();
        app.Host.RunFor(0.05f);
        Assert.False(music.IsDestroyed || voice.IsDestroyed);
        app.Host.RunFor(0.1f);

        Assert.True(music.IsDestroyed && voice.IsDestroyed);
        Assert.Null(sound.activeBGM);
        Assert.Null(sound.activeVoice);

        // With nothing left, the operations do nothing.
        sound.PauseBGM();
        sound.ResumeBGM();
        sound.StopBGM();
        sound.SetBgmVolume();
        sound.PauseVoice();
        sound.ResumeVoice();
        sound.StopVoice();
        app.Host.Step();
    }

    [Fact]
    public void A_second_voice_replaces_the_first_at_once_and_leaves_one_voice_source()
    {
        sound.PlayVoice(Sound.sound_result_sfx_score, 1);
        var first = sound.activeVoice!;
        sound.PlayVoice(Sound.sound_result_sfx_score, 1);
        // One frame is enough: a voice is replaced without the fade that music goes through.
        app.Host.Step();

        Assert.True(first.IsDestroyed);
        Assert.Equal(1, CountChildren("(Voice) sound_result_sfx_score"));
        Assert.True(sound.activeVoice!.IsPlaying && sound.activeVoice.Loop);
    }

    [Fact]
    public void The_voice_plays_at_its_own_volume_even_with_effects_and_music_silenced()
    {
        World.VolumeEffect = 0f;
        World.VolumeMusic = 0f;
        sound.PlayVoice(Sound.sound_result_sfx_score, 1);
        app.Host.Step();

        // Full volume with both stored volumes at 0 shows that the voice follows neither of them.
        Assert.Equal(1f, sound.activeVoice!.Volume);
        Assert.Equal(1, app.Audio.CountPlayed(Sound.sound_result_sfx_score));
    }

    [Fact]
    public void A_missing_sound_asked_for_on_every_volley_reaches_the_log_file_once_with_its_count()
    {
        var path = Path.Combine(app.Folder, "logs", "brickvolley.log");
        // The random part makes the name new to the log, so its repeat count comes from this test
        // alone.
        var name = "missing_" + Guid.NewGuid().ToString("N");
        Log.OpenFile(path);
        try
        {
            for (var volley = 0; volley < 300; volley++)
            {
                sound.PlayEffect(name);
            }
        }
        finally
        {
            // The file is closed before it is read, and in a finally block so that a failing play
            // does not leave it open for later tests.
            Log.CloseFile();
        }

        var lines = File.ReadAllLines(path).Where(line => line.Contains(name, StringComparison.Ordinal)).ToArray();
        // Two lines stand for 300 calls: the first warning as it happened, and a total that
        // includes that first one.
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[WARN ] Null Sound : " + name, lines[0], StringComparison.Ordinal);
        Assert.EndsWith("[WARN ] Null Sound : " + name + " (300 times in this run)", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_name_without_a_clip_is_logged_and_plays_nothing()
    {
        using var log = Log.Capture();

        sound.PlayEffect("x");
        sound.PlayBGM("y");
        sound.PlayVoice("z", 1);

        Assert.True(log.Contains(LogLevel.Warning, "Null Sound : x"));
        Assert.True(log.Contains(LogLevel.Warning, "Null Sound : y"));
        Assert.True(log.Contains(LogLevel.Warning, "Null Sound : z"));
        Assert.Empty(app.Audio.Played);
        Assert.Equal(0, sound.playCount);
        Assert.Null(sound.activeBGM);
        Assert.Null(sound.activeVoice);
    }

    [Fact]
    public void Switching_to_a_missing_track_leaves_no_music_rather_than_a_removed_source()
    {
        sound.PlayBGM(Sound.sound_home_bgm);
        sound.PlayBGM("missing_track");
        // The missing track still ends the one that was playing, so the wait covers its fade
        // before the reference is checked.
        app.Host.RunFor(0.15f);

        Assert.Null(sound.activeBGM);
        sound.PlayBGM(Sound.sound_home_bgm);
        Assert.True(sound.activeBGM!.IsPlaying);
    }

    /// <summary>
    /// Takes the length from the clip itself, so the waits follow the asset if it changes. It needs
    /// a current engine, which the constructor has set up by then, and it throws if the clip cannot
    /// be loaded.
    /// </summary>
    private static float ClipLength(string name) =>
        Engine.EngineContext.RequireCurrent().Audio.LoadClip(World.path_sound + name)!.Length;

    private int CountChildren(string name)
    {
        var count = 0;
        for (var i = 0; i < sound.Transform.ChildCount; i++)
        {
            var child = sound.Transform.GetChild(i).GameObject;
            // A destroyed object may still be listed under its parent, so only live children
            // count. The search covers direct children, which is where the manager puts its
            // sources.
            if (child.Name == name && !child.IsDestroyed)
            {
                count++;
            }
        }

        return count;
    }
}
