using BrickVolley.Engine.Storage;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;
using BrickVolley.TestKit.Storage;

namespace BrickVolley.Game.Tests.Shell;

/// <summary>A new best on a data folder that has become read-only: the player is told, and the best waits in memory for the disk.</summary>
public sealed class SaveFailureNoticeTests
{
    [SkippableFact]
    public void A_best_that_cannot_be_saved_brings_a_toast_and_is_saved_once_the_folder_is_writable_again()
    {
        Skip.If(SmallDisk.Unavailable is not null, SmallDisk.Unavailable);
        using var disk = new SmallDisk();
        var path = disk.File("settings.json");
        var before = SettingsStore.Load(path);
        before.SetInt("BestScore", 1000);
        Assert.True(before.Flush());
        disk.MakeReadOnly();

        using var app = new AppHost(true, World.scene_home, World.scene_play);
        app.Host.Context.Settings = SettingsStore.Load(path);
        app.Manager.score = 2000;
        app.Manager.turn = 12;
        app.LoadNow(World.scene_result);
        var panel = app.Host.Context.Scenes.FindObjectOfType<PanelResult>()!;
        var ui = CommonUI.instance!;
        Assert.True(app.Host.StepUntil(() => panel.IsPresentationDone, 600));
        app.Host.Step(2);

        Assert.Equal(2000, Data.BestScore);
        Assert.Equal(SaveFailureNotice.Message, ui.textToast!.Content);
        Assert.True(ui.toast!.GameObject.ActiveSelf);

        // Changes soon after are covered by the toast just shown; later ones bring it back.
        ui.textToast.SetText(string.Empty);
        Data.NickName = "Ann";
        app.Host.RunFor(1f);
        Assert.Equal(string.Empty, ui.textToast.Content);
        app.Host.RunFor(SaveFailureNotice.RepeatSeconds);
        Assert.Equal(SaveFailureNotice.Message, ui.textToast.Content);

        // A failing disk is tried again after waits that double to at most half a minute, never every frame.
        disk.MakeWritable();
        app.Host.RunFor((float)SettingsStore.MaxRetrySeconds + 0.1f);
        Assert.False(app.Host.Context.Settings.IsSaveFailing);
        Assert.Equal(2000, SettingsStore.Load(path).GetInt("BestScore"));
    }
}
