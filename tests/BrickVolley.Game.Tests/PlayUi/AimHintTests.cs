using BrickVolley.Engine.Input;
using BrickVolley.Engine.Storage;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.PlayUi.Scenes;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Play;

namespace BrickVolley.Game.Tests.PlayUi;

/// <summary>The first game's aiming hint shows once per data folder and leaves at the player's first move.</summary>
public sealed class AimHintTests
{
    public enum FirstMove
    {
        PressOnTheField,
        ArrowKey,
        Volley,
    }

    [Theory]
    [InlineData(FirstMove.PressOnTheField)]
    [InlineData(FirstMove.ArrowKey)]
    [InlineData(FirstMove.Volley)]
    public void The_hint_shows_in_the_first_game_leaves_at_the_first_move_and_never_comes_back(FirstMove move)
    {
        using var play = PlayFixture.Load().Started();
        var host = play.Host;
        var hint = play.Find<AimHint>();
        host.Step(30);
        Assert.True(hint.IsShown);
        Assert.Contains(host.BuildFrame().Commands.ToArray(), c => c.Text == AimHintBuilder.Caption && c.Color.A > 0.9f);
        Assert.False(Data.AimHintShown);

        // Nothing but the player's own move sends it away.
        host.Step(300);
        Assert.True(hint.IsShown);

        switch (move)
        {
            case FirstMove.PressOnTheField:
                host.PointerDown(host.Window.Width / 2f, host.Window.Height * 0.6f);
                break;
            case FirstMove.ArrowKey:
                host.TapKey(Key.Left);
                break;
            case FirstMove.Volley:
                play.Fire(10f);
                break;
        }

        host.Step();
        Assert.False(hint.IsShown);
        Assert.True(Data.AimHintShown);
        host.RunFor(AimHint.FadeOutSeconds + 0.1f);
        Assert.DoesNotContain(host.BuildFrame().Commands.ToArray(), c => c.Text == AimHintBuilder.Caption);

        // The data folder keeps it: the settings file on disk says the hint was seen.
        Assert.Equal(1, SettingsStore.Load(play.SettingsFile).GetInt("AimHintShown"));

        // The next play scene of the same data folder starts without it.
        host.Context.Scenes.LoadSceneImmediate(World.scene_play);
        host.Step(120);
        Assert.DoesNotContain(host.BuildFrame().Commands.ToArray(), c => c.Text == AimHintBuilder.Caption);
    }
}
