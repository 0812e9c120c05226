using BrickVolley.Engine.Ui;
using BrickVolley.Game.Audio;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Shell.Scenes;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Shell;

[Collection(AppStateCollection.Name)]
public sealed class ShellScreenTests
{
    [Fact]
    public void The_splash_stores_the_country_code_and_leads_home_with_the_fade_set_and_the_home_music_on()
    {
        using var app = new AppHost(gameScenes: true);
        Data.CountryCode = "xx";
        app.LoadNow(World.scene_splash);

        Assert.Equal(World.GetSystemLanguageLetter(), Data.CountryCode);
        app.Host.RunFor(SplashScreen.ShowSeconds - 0.1f);
        Assert.Equal(World.scene_splash, app.ActiveSceneName);

        Assert.True(app.Host.StepUntil(() => app.ActiveSceneName == World.scene_home, 60));
        Assert.True(app.Manager.isFade);
        app.Host.Step();
        Assert.Equal(Sound.sound_home_bgm, SoundManager.Instance!.activeBGM!.Clip!.Name);
    }

    [Fact]
    public void The_home_screen_shows_the_best_score_and_its_button_plays_the_start_sound_and_loads_play()
    {
        using var app = new AppHost(true, World.scene_play);
        Data.BestScore = 12345;
        app.LoadNow(World.scene_home);
        var home = app.Host.Context.Scenes.FindObjectOfType<HomeScreen>()!;
        Assert.Equal("12,345", home.bestScore!.Content);

        ClickOn(app, home.playButton!);
        ClickOn(app, home.playButton!);

        Assert.Equal(1, app.Audio.CountPlayed(Sound.sound_home_btn_start));
        Assert.True(app.Host.StepUntil(() => app.ActiveSceneName == World.scene_play, 60));
    }

    [Theory]
    [InlineData(500, 40, 100, 50, true, 500, 50)]
    [InlineData(80, 60, 100, 50, false, 100, 60)]
    [InlineData(100, 50, 100, 50, false, 100, 50)]
    public void The_result_screen_stores_only_beaten_records(int score, int turn, int bestScore, int bestTurn, bool newBest, int storedScore, int storedTurn)
    {
        using var app = new AppHost(true, World.scene_home);
        Data.BestScore = bestScore;
        Data.BestTurn = bestTurn;
        app.Manager.score = score;
        app.Manager.turn = turn;

        app.LoadNow(World.scene_result);
        var result = app.Host.Context.Scenes.FindObjectOfType<PanelResult>()!;
        Assert.True(app.Host.StepUntil(() => result.IsPresentationDone, 600));
        app.Host.RunFor(0.5f);

        Assert.Equal((storedScore, storedTurn), (Data.BestScore, Data.BestTurn));
        Assert.Equal(newBest, result.IsRecord);
        Assert.Equal(newBest, result.objRibon!.ActiveSelf);
        Assert.Equal("Turn " + turn, result.textTurn!.Content);
        Assert.Equal(newBest, app.Manager.isCameraSound);

        ClickOn(app, result.buttonHome!.GetComponent<Button>()!);
        Assert.True(app.Host.StepUntil(() => app.ActiveSceneName == World.scene_home, 60));
        Assert.False(app.Manager.isCameraSound);
    }

    private static void ClickOn(AppHost app, Button button)
    {
        var rect = button.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        app.Host.Click(rect.Center.X, rect.Center.Y);
    }
}
