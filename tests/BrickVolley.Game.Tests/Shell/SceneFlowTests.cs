/*
 * Checks how the manager moves between scenes and what a load does to the clock, the camera flash
 * sounds and the scene kind. LoadNow puts the starting scene in place directly, while LoadScene
 * and LoadThroughManager go through the manager under test. A load spans several frames, during
 * which isLoadScene is set, so tests step the host until it clears.
 */
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Shell;

public sealed class SceneFlowTests
{
    private const string Flash = "sound_gameover_sfx_cameraflash";

    [Fact]
    public void Two_loads_in_one_frame_load_only_the_first_and_the_loader_is_free_again_after()
    {
        using var app = new AppHost(false, "Start", "A", "B");
        app.LoadNow("Start");

        app.Manager.LoadScene("A", false);
        // This request arrives while A is loading and is dropped, not queued: 30 frames after the
        // load, A is still active.
        app.Manager.LoadScene("B", false);
        Assert.True(app.Host.StepUntil(() => !app.Manager.isLoadScene, 120));
        Assert.Equal("A", app.ActiveSceneName);
        app.Host.Step(30);
        Assert.Equal("A", app.ActiveSceneName);

        app.LoadThroughManager("B");
        Assert.Equal("B", app.ActiveSceneName);
    }

    [Fact]
    public void A_load_from_a_stopped_clock_completes_and_leaves_the_clock_running()
    {
        using var app = new AppHost(false, "Start", "A");
        app.LoadNow("Start");
        Time.TimeScale = 0f;

        app.Manager.LoadScene("A", false);
        // LoadScene itself restarts the clock, before any frame has run.
        Assert.Equal(1f, Time.TimeScale);

        // Something stopping the clock again while the load runs does not leave the next scene frozen.
        app.Host.Step();
        Time.TimeScale = 0f;
        Assert.True(app.Host.StepUntil(() => !app.Manager.isLoadScene, 120), "the load never finished");
        Assert.Equal("A", app.ActiveSceneName);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_camera_flash_loop_stops_when_the_next_scene_has_loaded()
    {
        using var app = new AppHost(false, "Start", "A");
        app.LoadNow("Start");
        app.Manager.CameraSoundLoop();
        app.Host.RunFor(1.5f);
        // At the longest gap of 0.3 s, 1.5 s holds five flashes.
        Assert.True(app.Audio.CountPlayed(Flash) >= 5, "the loop should flash every 0.1 to 0.3 s");

        app.LoadThroughManager("A");
        // The count is taken once the load is over, so flashes during the load are allowed. The 3
        // s that follow are ten times the longest gap and must add none.
        var afterLoad = app.Audio.CountPlayed(Flash);
        app.Host.RunFor(3f);

        Assert.Equal(afterLoad, app.Audio.CountPlayed(Flash));
        Assert.False(app.Manager.isCameraSound);
        Assert.Null(app.Manager.cameraCoroutine);
    }

    [Fact]
    public void A_camera_flash_burst_plays_all_five_flashes_across_a_scene_load()
    {
        using var app = new AppHost(false, "Start", "A");
        app.LoadNow("Start");
        app.Manager.CameraSound();
        app.Host.Step();
        // Only the first flash has played here; the other four fall during or after the load, so
        // the burst must outlive the scene change that ends the loop.
        Assert.Equal(1, app.Audio.CountPlayed(Flash));

        app.LoadThroughManager("A");
        app.Host.RunFor(3f);

        Assert.Equal(5, app.Audio.CountPlayed(Flash));
    }

    [Fact]
    public void The_scene_kind_follows_home_and_play_and_stays_put_on_splash_and_result()
    {
        using var app = new AppHost(false, World.scene_splash, World.scene_home, World.scene_play, World.scene_result);
        app.LoadNow(World.scene_splash);
        Assert.Equal(SceneType.None, app.Manager.sceneType);

        (string Scene, SceneType Expected)[] walk =
        [
            (World.scene_home, SceneType.Home),
            (World.scene_play, SceneType.Play),
            (World.scene_result, SceneType.Play),
            (World.scene_home, SceneType.Home),
            (World.scene_result, SceneType.Home),
        ];
        foreach (var (scene, expected) in walk)
        {
            app.LoadThroughManager(scene);
            Assert.Equal(scene, app.ActiveSceneName);
            Assert.Equal(expected, app.Manager.sceneType);
            Assert.Equal(scene, app.Manager.GetSceneName());
        }
    }

    [Fact]
    public void A_manager_created_in_a_scene_knows_that_scene_at_once()
    {
        using var app = new AppHost(false, World.scene_play);
        app.LoadNow(World.scene_play);
        // The scene was loaded without the manager, so it must take its kind from the scene it
        // finds itself in.
        Assert.Equal(SceneType.Play, app.Manager.sceneType);
        Assert.NotNull(app.Host.Context.Scenes.FindObjectOfType<PlayManager>());
    }
}
