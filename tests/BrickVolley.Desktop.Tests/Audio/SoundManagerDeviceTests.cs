using System.Diagnostics;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Content;
using BrickVolley.Engine.Hosting;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Storage;

namespace BrickVolley.Desktop.Tests.Audio;

/// <summary>The game's sound manager, playing the game's own clips through raylib into the PulseAudio null sink.</summary>
[Collection(RaylibCollection.Name)]
public sealed class SoundManagerDeviceTests(AudioFixture fixture)
{
    private const double AudibleRms = 0.02;
    private const double SilentRms = 0.005;

    [SkippableFact]
    public void An_effect_and_a_music_track_played_through_the_manager_are_heard()
    {
        var device = fixture.Audio;
        CopyGameClip(Sound.sound_home_btn_start);
        CopyGameClip(Sound.sound_home_bgm);
        using var host = new HeadlessHost();
        host.Context.Audio.Backend = device;
        host.Context.Scenes.Register("Quiet", _ => { });
        host.Context.Scenes.LoadSceneImmediate("Quiet");
        var sound = SoundManager.Instance!;
        var effect = SinkRecorder.RecordRms(0.5, start: () => sound.PlayEffect(Sound.sound_home_btn_start), pump: RealTimePump(host));
        Assert.True(effect > AudibleRms, $"the effect was not heard: RMS {effect:F4}");
        Assert.Equal(1, sound.playCount);

        var music = SinkRecorder.RecordRms(1.0, start: () => sound.PlayBGM(Sound.sound_home_bgm), pump: RealTimePump(host));
        Assert.True(music > AudibleRms, $"the music was not heard: RMS {music:F4}");
        Assert.True(sound.activeBGM!.IsPlaying);

        sound.StopBGM();
        var after = SinkRecorder.RecordRms(0.5, start: () => { }, pump: RealTimePump(host));
        Assert.Null(sound.activeBGM);
        Assert.True(after < SilentRms, $"the stopped music kept sounding: RMS {after:F4}");
    }

    /// <summary>Puts one of the game's clips into the fixture's sound folder, where the device looks.</summary>
    private void CopyGameClip(string name)
    {
        var source = AssetLocator.Default.Resolve(World.path_sound + name, [".wav"]);
        Skip.If(source is null, "the game's sound folder was not found");
        File.Copy(source, Path.Combine(fixture.AssetsRoot, "Sounds", name + ".wav"), overwrite: true);
    }

    /// <summary>
    /// Steps the engine as many frames as real time has passed since the recording went live, so the sources'
    /// clocks keep pace with the device. The time the recorder takes to start is not counted: stepping through it
    /// at once would end a short effect on the engine's clock before the device had played it.
    /// </summary>
    private static Action RealTimePump(HeadlessHost host)
    {
        Stopwatch? clock = null;
        var frames = 0L;
        return () =>
        {
            clock ??= Stopwatch.StartNew();
            var due = (long)(clock.Elapsed.TotalSeconds / host.FrameSeconds);
            while (frames < due)
            {
                host.Step();
                frames++;
            }
        };
    }
}
