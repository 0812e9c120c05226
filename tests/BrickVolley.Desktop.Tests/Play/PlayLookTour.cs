/*
 * Plays the real play scene and saves screenshots along the way for a person to look at; no
 * picture is compared, and the asserts cover only resizing and the field unlocking in time. One
 * test follows a single volley at three window shapes, the other plays six turns from a late-game
 * state. Both wait for IsLock to clear before aiming the first shot.
 */
using System.Numerics;
using BrickVolley.Desktop.Tests.Support;

namespace BrickVolley.Desktop.Tests.Play;

[Collection(RaylibCollection.Name)]
public sealed class PlayLookTour(WindowFixture fixture)
{
    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(360, 960)]
    [InlineData(900, 700)]
    public void Tour(int width, int height)
    {
        var window = fixture.Platform.Window;
        using var play = new PlayWindow(fixture.Platform);
        try
        {
            Assert.True(window.SetSize(width, height));
            Assert.True(play.FramesUntil(() => !play.Game.IsLock, 600));
            play.Frames(2);
            play.Save($"tour-{width}x{height}-start.png");
            var bricks = play.Bricks();
            // Health and label are set separately, so both change to keep the shown number true.
            foreach (var b in play.Read(() => bricks))
            {
                play.Read(() => { b.blockHealth = 1; b.textHealht!.Text = "1"; return 0; });
            }

            var target = play.Read(() => bricks[0].Transform.Position);
            play.Press(new Vector2(target.X, target.Y));
            // Shifts the aim a tenth towards x = 0 over five frames: a brick at x 2.0 is aimed at
            // 1.8.
            play.DragTo(new Vector2(target.X * 0.9f, target.Y), 5);
            play.Save($"tour-{width}x{height}-aim.png");
            play.Release();
            for (var i = 0; i < 8; i++)
            {
                play.Frames(6);
                play.Save($"tour-{width}x{height}-volley{i}.png");
            }

            Assert.True(play.FramesUntil(() => !play.Game.IsLock, 1200));
            play.Frames(30);
            play.Save($"tour-{width}x{height}-turn2.png");
        }
        finally
        {
            Assert.True(window.SetSize(540, 960));
        }
    }

    [SkippableFact]
    public void Crowded()
    {
        using var play = new PlayWindow(fixture.Platform);
        // Set while the start routine still holds the lock, before the first shot.
        play.Read(() =>
        {
            play.Game.turnCount = 14;
            play.Player.ballCount = 14;
            play.Player.ballMaxCount = 14;
            return 0;
        });
        Assert.True(play.FramesUntil(() => !play.Game.IsLock, 600));
        float[] aims = [-2.5f, 2.2f, -0.8f, 1.4f, -3f, 0.5f];
        for (var turn = 0; turn < aims.Length; turn++)
        {
            play.Press(new Vector2(aims[turn], 3f));
            play.DragTo(new Vector2(aims[turn], 3.1f), 3);
            play.Save($"crowd-{turn}-aim.png");
            play.Release();
            play.Frames(20);
            play.Save($"crowd-{turn}-volley.png");
            play.Frames(25);
            play.Save($"crowd-{turn}-volley2.png");
            var shot = 0;
            // Steps four frames at a time, at most 400 times (1600 frames), then goes on to the
            // next aim even if still locked.
            while (play.Read(() => play.Game.IsLock) && shot < 400)
            {
                play.Frames(4);
                shot++;
                // With no ball active but the field still locked, takes a picture on even steps,
                // eight frames apart.
                if (play.Read(() => play.Player.activeBall.Count) == 0 && shot % 2 == 0)
                {
                    play.Save($"crowd-{turn}-drop{shot}.png");
                }
            }
        }
    }
}
