using System.Numerics;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Content;

namespace BrickVolley.Desktop.Tests.Play;

/// <summary>
/// How the play scene looks and sounds in the real window: a busy field at every window shape the game allows,
/// the moment a brick reaches the bottom line, and the popups over it.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class PlayPresentationTests(WindowFixture window, AudioFixture sound)
{
    private const int StartFrames = 600;

    public static TheoryData<int, int> WindowSizes => new()
    {
        { 360, 900 },
        { 540, 960 },
        { 540, 500 },
        { 1200, 700 },
        { 1600, 900 },
    };

    private static PlayWindow Started(PlayWindow play)
    {
        Assert.True(play.FramesUntil(() => !play.Game.IsLock, StartFrames), "the field never unlocked after the start routine");
        play.Frames(2);
        return play;
    }

    /// <summary>Fills the field with rows of a late turn, so bricks of several colour steps and numbers show.</summary>
    private static void LateField(PlayWindow play, int turn, int rows)
    {
        for (var i = 0; i < rows; i++)
        {
            play.Read(() =>
            {
                play.Game.turnCount = Math.Max(1, turn - ((rows - i) * 4));
                play.Field.NextTurn(0f);
                return 0;
            });
            play.Frames(3);
        }

        play.Read(() => play.Game.turnCount = turn);
        play.Frames(40);
    }

    /// <summary>Fires a volley at <paramref name="target"/> (world units) and runs <paramref name="frames"/> frames of it.</summary>
    private static void Volley(PlayWindow play, Vector2 target, int frames)
    {
        play.Press(target);
        play.DragTo(target, 2);
        play.Release();
        play.Frames(frames);
    }

    [SkippableTheory]
    [MemberData(nameof(WindowSizes))]
    public void A_busy_volley_is_drawn_at_every_window_shape(int width, int height)
    {
        var platform = window.Platform;
        try
        {
            Assert.True(platform.Window.SetSize(width, height));
            using var play = Started(new PlayWindow(platform));
            LateField(play, turn: 40, rows: 5);
            play.Read(() => play.Player.ballCount = play.Player.ballMaxCount = 30);
            Volley(play, new Vector2(-1.2f, 2f), 50);
            play.Save($"presentation-volley-{width}x{height}.png");
        }
        finally
        {
            Assert.True(platform.Window.SetSize(540, 960));
        }
    }

    [SkippableFact]
    public void A_busy_volley_over_the_music_never_reaches_full_scale_on_the_sink()
    {
        var audio = sound.Audio;
        var added = CopyGameSounds(sound.AssetsRoot);
        try
        {
            using var play = Started(new PlayWindow(window.Platform, host => host.Context.Audio.Backend = audio));

            // Rows of one-hit bricks under a volley of 80 balls: breaks, combo steps, the lucky and all-clear
            // bonuses and hit sounds pile up on the play music, the densest mix the game makes.
            LateField(play, turn: 1, rows: 6);
            play.Read(() => play.Player.ballCount = play.Player.ballMaxCount = 80);
            var aim = new Vector2(0.4f, 2f);
            play.Press(aim);
            play.DragTo(aim, 2);
            var frames = 0;
            var samples = SinkRecorder.RecordSamples(5.0, channels: 2, start: play.Release, pump: () =>
            {
                play.Frames(1);
                if (++frames == 45)
                {
                    play.Save("presentation-busy-volley.png");
                }
            });

            var fullScale = 0;
            var peak = 0;
            foreach (var s in samples)
            {
                var level = Math.Abs((int)s);
                peak = Math.Max(peak, level);
                if (level >= short.MaxValue)
                {
                    fullScale++;
                }
            }

            Assert.True(peak > short.MaxValue / 4, $"the volley was hardly heard: peak {peak / 32768.0:F3} of full scale");
            Assert.True(fullScale == 0, $"{fullScale} samples of {samples.Length} hit full scale (peak {peak / 32768.0:F3})");
        }
        finally
        {
            foreach (var file in added)
            {
                File.Delete(file);
            }
        }
    }

    /// <summary>Gives the sound device every clip of the game; returns the files added, to take away afterwards.</summary>
    private static List<string> CopyGameSounds(string assetsRoot)
    {
        var source = Path.Combine(AssetLocator.Default.Root, "Sounds");
        var target = Path.Combine(assetsRoot, "Sounds");
        Directory.CreateDirectory(target);
        var added = new List<string>();
        foreach (var clip in Directory.GetFiles(source, "*.wav"))
        {
            var copy = Path.Combine(target, Path.GetFileName(clip));
            if (!File.Exists(copy))
            {
                File.Copy(clip, copy);
                added.Add(copy);
            }
        }

        Assert.NotEmpty(added);
        return added;
    }

    [SkippableFact]
    public void Escape_does_nothing_while_the_continue_offer_is_shown_and_pauses_again_once_play_goes_on()
    {
        Xdotool.Require();
        using var play = Started(new PlayWindow(window.Platform));
        var ui = play.Find<BrickVolley.Game.PlayUi.CtrUI>();
        play.Read(() =>
        {
            play.Game.GameOver();
            return 0;
        });
        Assert.True(play.FramesUntil(() => ui._PopupContinue!.GameObject.ActiveSelf, 600), "the continue offer never opened");
        var id = Xdotool.Run("search", "--name", "^Brick Volley$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Xdotool.Run("windowfocus", "--sync", id);

        Xdotool.Run("key", "Escape");
        Assert.False(play.RealFramesUntil(() => ui._PopupPause!.isOn, 30), "Escape opened the pause popup over the continue offer");
        play.Save("presentation-continue-escape.png");

        // The same key, once the continue is taken, pauses as usual: the press above did reach the game.
        play.Read(() =>
        {
            ui._PopupContinue!.Click_Continue();
            return 0;
        });
        Assert.True(play.FramesUntil(() => !play.Game.isGameOver, 120));
        Xdotool.Run("key", "Escape");
        Assert.True(play.RealFramesUntil(() => ui._PopupPause!.isOn, 60), "Escape did not pause the game after the continue");
        play.Frames(20);
        play.Save("presentation-pause.png");

        // A press on the panel's sound button mutes, and its picture says so.
        var pause = ui._PopupPause!;
        var button = play.Read(() => pause.soundButton!.GameObject.Transform.Parent!.GameObject.GetComponent<BrickVolley.Engine.Ui.RectTransform>()!.ScreenRect);
        play.Tap(new Vector2(button.X + (button.Width / 2f), button.Y + (button.Height / 2f)));
        play.Frames(2);
        Assert.True(play.Read(() => BrickVolley.Game.Audio.SoundManager.Instance!.isMute), "the sound button did not mute");
        Assert.Same(pause.spriteSoundButton[1], play.Read(() => pause.soundButton!.Sprite));
        play.Save("presentation-pause-muted.png");
    }

    [SkippableFact]
    public void The_brick_that_reaches_the_bottom_line_is_seen_flashing_red_before_the_continue_offer()
    {
        using var play = Started(new PlayWindow(window.Platform));
        LateField(play, turn: 30, rows: 7);
        for (var turn = 0; turn < 4 && !play.Read(() => play.Game.isGameOver); turn++)
        {
            play.Read(() =>
            {
                play.Game.turnScore = 480;
                play.Game.NextTurn();
                return 0;
            });
            play.FramesUntil(() => play.Game.isGameOver || !play.Game.IsLock, 300);
        }

        Assert.True(play.Read(() => play.Game.isGameOver), "no row reached the bottom line");
        var marks = play.Read(() => play.Game.crossingMarks!);
        Assert.True(play.Read(() => marks.Shown) > 0, "no crossing brick is kept in view");
        var at = play.Read(() => marks.marks[0].Transform.Position);

        // Beside the number, on the brick's face: red at the top of a flash, while the offer still waits.
        // The window's frames follow the real clock, so the beat is measured on the game's clock.
        var face = play.Pixel(new Vector2(at.X - 0.3f, at.Y + 0.2f));
        var over = play.Read(() => BrickVolley.Engine.Timing.Time.GameTime);
        var reddest = 0;
        for (var frame = 0; frame < 40; frame++)
        {
            play.Frames(1);
            var (offered, since) = play.Read(() => (play.Find<BrickVolley.Game.PlayUi.CtrUI>()._PopupContinue!.GameObject.ActiveSelf, BrickVolley.Engine.Timing.Time.GameTime - over));
            Assert.False(offered && since < BrickVolley.Game.Play.CrossingMarks.BeatSeconds, $"the continue offer opened {since:F2} s after the game over");
            if (offered)
            {
                break;
            }

            var (r, g, b, _) = window.Platform.CaptureFrame().GetPixel(face.X, face.Y);
            reddest = Math.Max(reddest, r - Math.Max(g, b));
            if (frame % 8 == 0)
            {
                play.Save($"presentation-gameover-{frame:D2}.png");
            }
        }

        Assert.True(reddest > 80, $"the crossing brick never showed red: at most {reddest} more red than green or blue");
        Assert.True(play.FramesUntil(() => play.Find<BrickVolley.Game.PlayUi.CtrUI>()._PopupContinue!.GameObject.ActiveSelf, 240), "the continue offer never opened");
        play.Frames(90);
        play.Save("presentation-continue.png");
    }
}
