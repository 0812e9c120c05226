using System.Numerics;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Content;
using BrickVolley.Engine.Raylib.Hosting;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Look;
using BrickVolley.Game.Play;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Desktop.Tests.Play;

/// <summary>
/// The real play scene in its window: bricks, numbers, the guide line and balls are drawn where the scene puts
/// them, a brick set to break on the first hit breaks under a volley aimed at it, and the break is heard.
/// </summary>
/// <remarks>One test starts the game on its splash and plays in through the home screen; the others load the
/// play scene directly with a seeded field.</remarks>
[Collection(RaylibCollection.Name)]
public sealed class PlayWindowTests(WindowFixture window, AudioFixture sound)
{
    /// <summary>Frames the start routine may take before the field unlocks (it drops the first row in).</summary>
    private const int StartFrames = 600;

    // A 16-bit null sink is exactly silent; a break clip at full effect volume is far above this.
    private const double AudibleRms = 0.01;

    private static (int R, int G, int B) Bytes(Color color)
    {
        var (r, g, b, _) = color.ToBytes();
        return (r, g, b);
    }

    private static bool IsNearWhite((byte R, byte G, byte B, byte A) pixel) => pixel.R > 200 && pixel.G > 200 && pixel.B > 200;

    /// <summary>True when some pixel within <paramref name="radius"/> of (x, y) is near white.</summary>
    private static bool WhiteNear(FrameCapture frame, int x, int y, int radius)
    {
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                var px = x + dx;
                var py = y + dy;
                if (px >= 0 && py >= 0 && px < frame.Width && py < frame.Height && IsNearWhite(frame.GetPixel(px, py)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    [SkippableFact]
    public void A_fresh_start_goes_from_the_splash_through_the_nickname_to_a_volley()
    {
        using var play = new PlayWindow(window.Platform, firstScene: World.scene_splash);
        Assert.True(play.FramesUntil(() => play.Host.Context.Scenes.ActiveScene.Name == World.scene_home, 600), "the splash never led home");
        play.Frames(30);

        // No nickname stored yet: the panel asks, the keyboard types into it and Enter accepts.
        Assert.NotNull(play.Read(() => play.Host.Context.Scenes.FindObjectOfType<PanelNickName>()));
        play.Save("home-nickname.png");
        play.Type("Desk top-1", enter: true);
        play.Frames(2);
        Assert.Equal("Desktop1", play.Read(() => Data.NickName));
        Assert.Null(play.Read(() => play.Host.Context.Scenes.FindObjectOfType<PanelNickName>()));

        var button = play.Read(() => play.Host.Context.Scenes.Find("Play button")!.GetComponent<BrickVolley.Engine.Ui.RectTransform>()!.ScreenRect);
        play.Tap(new Vector2(button.X + (button.Width / 2f), button.Y + (button.Height / 2f)));
        Assert.True(play.FramesUntil(() => play.Host.Context.Scenes.ActiveScene.Name == World.scene_play, 120), "the play button did not open the play field");
        Started(play);

        var launcher = play.Read(() => play.Player.guideLine!.Transform.Position);
        play.Press(new Vector2(launcher.X + 1f, launcher.Y + 3f));
        play.DragTo(new Vector2(launcher.X + 1.5f, launcher.Y + 3f), 3);
        play.Release();
        play.Frames(10);
        Assert.True(play.Read(() => play.Player.activeBall.Count) > 0, "the release fired no volley");
        play.Save("play-from-home.png");
    }

    private static PlayWindow Started(PlayWindow play)
    {
        Assert.True(play.FramesUntil(() => !play.Game.IsLock, StartFrames), "the field never unlocked after the start routine");
        play.Frames(2);
        return play;
    }

    /// <summary>The brick picture's face: its step colour around the middle, away from the number and the darker bottom edge.</summary>
    private static void AssertBrickFace(PlayWindow play, FrameCapture frame, Block brick)
    {
        var (centre, step) = play.Read(() => (brick.Transform.Position, brick.SpriteIndex));
        var face = play.Pixel(new Vector2(centre.X - 0.33f, centre.Y + 0.05f));

        // The face is lit a little towards white above the middle, which lifts a deep green's red the most; the
        // neighbouring steps lie further apart than this on some channel, so the step is still told apart.
        PixelAssert.Near(frame, face.X, face.Y, Bytes(PlayPalette.BlockColor(step)), tolerance: 24, what: $"face of the brick at ({centre.X:F2},{centre.Y:F2}) with step {step}");
    }

    [SkippableFact]
    public void Bricks_numbers_the_guide_line_and_flying_balls_are_drawn_where_the_scene_puts_them()
    {
        using var play = Started(new PlayWindow(window.Platform));
        var frame = window.Platform.CaptureFrame();
        play.Save("play-start.png");

        PixelAssert.Near(frame, 2, frame.Height - 2, Bytes(PlayPalette.Background), what: "background corner");
        var empty = play.Pixel(new Vector2(-1.7f, -2.5f));
        PixelAssert.Near(frame, empty.X, empty.Y, Bytes(PlayPalette.Field), what: "empty field");
        var wall = play.Pixel(new Vector2(PlayLayout.HalfWidth + (PlayLayout.WallThickness / 2f), 0f));
        PixelAssert.Near(frame, wall.X, wall.Y, Bytes(PlayPalette.Wall), what: "right wall");
        var launcher = play.Read(() => play.Player.guideLine!.Transform.Position);
        var rest = play.Pixel(new Vector2(launcher.X, launcher.Y));
        PixelAssert.Near(frame, rest.X, rest.Y, Bytes(PlayPalette.BallWhite), tolerance: 20, what: "resting ball");

        var bricks = play.Bricks();
        Assert.NotEmpty(bricks);
        foreach (var brick in bricks)
        {
            AssertBrickFace(play, frame, brick);
            var centre = play.Read(() => brick.Transform.Position);
            var middle = play.Pixel(new Vector2(centre.X, centre.Y));
            Assert.True(WhiteNear(frame, middle.X, middle.Y, 6), $"no white number pixels near the centre of the brick at ({centre.X:F2},{centre.Y:F2})");
        }

        // Aim at the far upper left: the guide is drawn along the aim before the release.
        play.Press(new Vector2(-2.5f, 3.5f));
        play.DragTo(new Vector2(-2.6f, 3.5f), 3);
        frame = window.Platform.CaptureFrame();
        play.Save("play-aim.png");
        var (origin, first) = play.Read(() => (play.Player.guideLine!.Transform.Position, play.Player.guideLine.lr1!.GetPosition(1)));
        var along = Vector2.Normalize(new Vector2(first.X - origin.X, first.Y - origin.Y));
        Assert.True(along.X < -0.3f && along.Y > 0.5f, $"the guide does not point up and left: {along}");
        for (var d = 0.6f; d <= 2.4f; d += 0.6f)
        {
            var p = play.Pixel(new Vector2(origin.X, origin.Y) + (along * d));
            Assert.True(WhiteNear(frame, p.X, p.Y, 2), $"no guide line pixels {d:F1} units along the aim at ({p.X},{p.Y})");
        }

        play.Release();
        Assert.True(play.Read(() => play.Game.IsLock), "the release fired no volley");
        play.Frames(12);
        frame = window.Platform.CaptureFrame();
        play.Save("play-volley.png");
        var flying = play.Read(() =>
        {
            var at = new List<Vector2>();
            foreach (var ball in play.Player.activeBall)
            {
                at.Add(new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y));
            }

            return at;
        });
        Assert.NotEmpty(flying);
        foreach (var at in flying)
        {
            var p = play.Pixel(at);
            Assert.True(WhiteNear(frame, p.X, p.Y, 1), $"no ball drawn at the flying ball's place ({at.X:F2},{at.Y:F2}) -> ({p.X},{p.Y})");
        }
    }

    [SkippableTheory]
    [InlineData(360, 960)]
    [InlineData(900, 700)]
    public void After_the_window_changes_shape_bricks_and_the_resting_ball_are_still_drawn_in_place(int width, int height)
    {
        using var play = Started(new PlayWindow(window.Platform));
        try
        {
            Assert.True(window.Platform.Window.SetSize(width, height));
            play.Frames(3);
            var frame = window.Platform.CaptureFrame();
            play.Save($"play-{width}x{height}.png");
            Assert.Equal((width, height), (frame.Width, frame.Height));

            var launcher = play.Read(() => play.Player.guideLine!.Transform.Position);
            var rest = play.Pixel(new Vector2(launcher.X, launcher.Y));
            Assert.InRange(rest.Y, 0, height - 1);
            PixelAssert.Near(frame, rest.X, rest.Y, Bytes(PlayPalette.BallWhite), tolerance: 20, what: "resting ball");

            var seen = 0;
            foreach (var brick in play.Bricks())
            {
                // A narrow window shows less than the field's width; only bricks wholly in view are checked
                // (a cut-off edge brick can sit under the HUD's corner buttons).
                var centre = play.Read(() => brick.Transform.Position);
                var left = play.Pixel(new Vector2(centre.X - (PlayLayout.BrickSize / 2f), centre.Y));
                var right = play.Pixel(new Vector2(centre.X + (PlayLayout.BrickSize / 2f), centre.Y));
                if (left.X >= 0 && right.X < width && left.Y >= 0 && left.Y < height)
                {
                    AssertBrickFace(play, frame, brick);
                    seen++;
                }
            }

            Assert.True(seen > 0, "no brick is in view after the resize");
        }
        finally
        {
            Assert.True(window.Platform.Window.SetSize(540, 960));
        }
    }

    [SkippableFact]
    public void A_brick_left_with_one_hit_breaks_under_a_volley_aimed_at_it_and_its_break_is_heard()
    {
        // Only the break clips are given to the game's sound device, so whatever the sink hears is a break:
        // music, bounces and the other effects find no clip and stay silent.
        var audio = sound.Audio;
        CopyBreakClips(sound.AssetsRoot);
        using var play = Started(new PlayWindow(window.Platform, host => host.Context.Audio.Backend = audio));
        var target = play.Bricks()[0];
        var centre = play.Read(() =>
        {
            target.blockHealth = 1;
            target.textHealht!.Text = World.ChangeCountFormat(1);
            return target.Transform.Position;
        });

        play.Press(new Vector2(centre.X, centre.Y));
        play.DragTo(new Vector2(centre.X, centre.Y), 2);
        var breakShot = string.Empty;
        var rms = SinkRecorder.RecordRms(2.0, start: play.Release, pump: () =>
        {
            play.Frames(1);
            if (breakShot.Length == 0 && play.Read(() => target.isDestory))
            {
                play.Frames(3);
                breakShot = play.Save("play-break.png");
            }
        });

        Assert.True(play.Read(() => target.isDestory), "the brick aimed at with one hit left did not break");
        Assert.NotEmpty(breakShot);
        var played = play.Read(() => SoundManager.Instance?.audioSource?.Clip?.Name) ?? "(nothing)";
        Assert.Contains("_destory", played, StringComparison.Ordinal);
        Assert.True(rms > AudibleRms, $"the break ({played}) was not heard on the sink: RMS {rms:F4}");
    }

    private static void CopyBreakClips(string assetsRoot)
    {
        var source = Path.Combine(AssetLocator.Default.Root, "Sounds");
        var target = Path.Combine(assetsRoot, "Sounds");
        Directory.CreateDirectory(target);
        var clips = Directory.GetFiles(source, "sound_play_sfx_block*_destory*.wav");
        Assert.NotEmpty(clips);
        foreach (var clip in clips)
        {
            File.Copy(clip, Path.Combine(target, Path.GetFileName(clip)), overwrite: true);
        }
    }
}
