/*
 * Drives the splash, home and settings screens in the real window, finding elements by their scene
 * names and tapping or dragging at their screen positions. One test walks through the screens at
 * four window sizes and checks that the named parts stay inside. The other plays the home music
 * through the real sound device and records the output, to prove that the volume bar changes what
 * is heard. Both rest on Rect for positions, and the sound test needs RealTimePump to keep frames
 * running while it records.
 */
using System.Diagnostics;
using System.Numerics;
using BrickVolley.Desktop.Tests.Play;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Content;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Desktop.Tests.Shell;

/// <summary>The splash, home screen, settings panel and overlay in the real window.</summary>
[Collection(RaylibCollection.Name)]
public sealed class ShellWindowTests(WindowFixture window, AudioFixture audio)
{
    /// <summary>
    /// The two limits leave a gap on purpose: a level of 0.01 counts neither as heard nor as
    /// silent, so it fails whichever check it meets.
    /// </summary>
    private const double AudibleRms = 0.02;
    private const double SilentRms = 0.005;

    /// <summary>
    /// Every state of the home screen at the window sizes the game allows, portrait and landscape: what must be
    /// reachable stays inside the window, and a screenshot of each state is kept for a look.
    /// </summary>
    [SkippableTheory]
    [InlineData(360, 900)]
    [InlineData(540, 960)]
    [InlineData(1200, 700)]
    [InlineData(1600, 900)]
    public void Every_home_state_fits_the_window(int width, int height)
    {
        var platform = window.Platform;
        try
        {
            Assert.True(platform.Window.SetSize(width, height), $"the window did not become {width}x{height}");
            var size = $"{width}x{height}";
            // The splash has its own block so that its game is disposed before the home scene
            // starts on the same platform.
            using (var splash = new PlayWindow(platform, firstScene: World.scene_splash))
            {
                splash.Frames(40);
                AssertInside(splash, "Maker mark", width, height);
                splash.Save($"shell-splash-{size}.png");
            }

            using var play = new PlayWindow(platform, firstScene: World.scene_home);
            play.Frames(40);
            // No nickname was set for this run, so the home scene starts with the nickname panel
            // open.
            AssertInside(play, "Nickname field", width, height);
            play.Type("Abc");
            play.Frames(4);
            play.Save($"shell-nickname-{size}.png");
            play.Read(() =>
            {
                // Closes the panel by a direct call, so the home screen is reached without going
                // through the nickname's confirmation.
                play.Find<PanelNickName>().ClosePanel();
                return 0;
            });
            play.Frames(30);
            foreach (var name in new[] { "Play button", "Ranking button", "Settings button", "Best score" })
            {
                AssertInside(play, name, width, height);
            }

            play.Save($"shell-home-{size}.png");

            Tap(play, "Settings button");
            play.Frames(30);
            foreach (var name in new[] { "Music bar", "Effects bar", "Review button", "Other games button", "Social button", "Close settings button", "Keys hint" })
            {
                AssertInside(play, name, width, height);
            }

            play.Save($"shell-settings-{size}.png");
            Tap(play, "Close settings button");
            play.Frames(30);

            play.Read(() =>
            {
                // The toast and the loading mark are put up together, so one picture and one pair
                // of checks cover both.
                CommonUI.instance!.SetToast("Press Esc again to quit", 1.5f);
                CommonUI.instance.Loading(true);
                return 0;
            });
            play.Frames(30);
            AssertInside(play, "Toast face", width, height);
            AssertInside(play, "Loading mark", width, height);
            play.Save($"shell-toast-loading-{size}.png");
        }
        finally
        {
            Assert.True(platform.Window.SetSize(540, 960));
        }
    }

    [SkippableFact]
    public void Dragging_the_music_bar_changes_what_the_sound_device_plays()
    {
        // Asking for the device first makes the test skip, or fail under CI, before anything else
        // is set up.
        var device = audio.Audio;
        var source = AssetLocator.Default.Resolve(World.path_sound + Sound.sound_home_bgm, [".wav"]);
        Skip.If(source is null, "the game's sound folder was not found");
        // The device looks for sounds under the fixture's temp folder, so the game's real track is
        // copied there under the name by which the game asks for it.
        File.Copy(source, Path.Combine(audio.AssetsRoot, "Sounds", Sound.sound_home_bgm + ".wav"), overwrite: true);
        // The backend is swapped before the first scene loads, so that the home music starts on
        // the real device.
        using var play = new PlayWindow(window.Platform, beforeLoad: host => host.Context.Audio.Backend = device, firstScene: World.scene_splash);
        play.Read(() =>
        {
            // With a nickname stored before the home scene loads, no nickname panel covers the
            // settings button.
            Data.NickName = "Listener";
            play.Host.Context.Scenes.LoadSceneImmediate(World.scene_home);
            return 0;
        });
        play.Frames(20);
        Tap(play, "Settings button");
        play.Frames(20);

        // The start action is empty because the music is already playing; the pump keeps the game
        // running during the recording.
        var loud = SinkRecorder.RecordRms(0.6, start: () => { }, pump: RealTimePump(play));
        Assert.True(loud > AudibleRms, $"the home music was not heard: RMS {loud:F4}");

        var bar = Rect(play, "Music bar");
        // Starts inside the bar at 70 percent of its width and ends 30 pixels beyond its left
        // edge, so the volume must stop at exactly 0 and not go below.
        play.Drag(new Vector2(bar.X + (bar.Width * 0.7f), bar.Center.Y), new Vector2(bar.X - 30f, bar.Center.Y), 6);
        Assert.Equal(0f, play.Read(() => World.VolumeMusic));
        Assert.True(play.Read(() => play.Host.Context.Scenes.Find("Music mute") is { ActiveInHierarchy: true }), "the mute mark did not show");
        var muted = SinkRecorder.RecordRms(0.6, start: () => { }, pump: RealTimePump(play));
        Assert.True(muted < SilentRms, $"the music still sounded at volume 0: RMS {muted:F4}");

        // The same the other way: ending 30 pixels past the right edge must give exactly 1.
        play.Drag(new Vector2(bar.X + 40f, bar.Center.Y), new Vector2(bar.XMax + 30f, bar.Center.Y), 6);
        Assert.Equal(1f, play.Read(() => World.VolumeMusic));
        var back = SinkRecorder.RecordRms(0.6, start: () => { }, pump: RealTimePump(play));
        Assert.True(back > AudibleRms, $"the music did not come back at full volume: RMS {back:F4}");
        play.Read(() =>
        {
            // The sound device belongs to the fixture and outlives this game, so the music is
            // stopped and given a few frames to end.
            SoundManager.Instance?.StopBGM();
            return 0;
        });
        play.Frames(10);
    }

    private static void Tap(PlayWindow play, string name)
    {
        var rect = Rect(play, name);
        play.Tap(new Vector2(rect.Center.X, rect.Center.Y));
    }

    private static Engine.Ui.Rect Rect(PlayWindow play, string name) =>
        play.Read(() => (play.Host.Context.Scenes.Find(name) ?? throw new InvalidOperationException(name + " is not shown")).GetComponent<RectTransform>()!.ScreenRect);

    /// <summary>
    /// Allows half a pixel of rounding on all four sides, so at width 360 a part may reach from
    /// -0.5 to 360.5.
    /// </summary>
    private static void AssertInside(PlayWindow play, string name, int width, int height)
    {
        var rect = Rect(play, name);
        Assert.True(rect.X >= -0.5f && rect.Y >= -0.5f && rect.XMax <= width + 0.5f && rect.YMax <= height + 0.5f, $"{name} at {rect} is not wholly inside the {width}x{height} window");
    }

    /// <summary>
    /// Runs a frame or two whenever a 60th of a second has passed, so the music stream is refilled while the
    /// recorder reads. A frame of the real window may take longer than that on a busy machine; the pump then lets
    /// the lag go rather than chase it, or the recording would never get its turn to read.
    /// </summary>
    private static Action RealTimePump(PlayWindow play)
    {
        Stopwatch? clock = null;
        var frames = 0L;
        return () =>
        {
            // The clock starts at the first call, not when the pump is made, so time spent before
            // the recording does not count as lag.
            clock ??= Stopwatch.StartNew();
            var due = (long)(clock.Elapsed.TotalSeconds * 60.0);
            if (frames < due)
            {
                play.Frames((int)Math.Min(2, due - frames));
                // Holds the frames due so far, not those really run. If 0.1 seconds pass before a
                // call, 6 are due, 2 are run and the other 4 are dropped.
                frames = due;
            }
        };
    }
}
