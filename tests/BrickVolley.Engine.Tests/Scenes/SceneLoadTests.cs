/*
 * Checks that loading a scene replaces the loaded one, spares objects marked DontDestroyOnLoad and
 * can be held back before activation. Scenes are registered on the host as builder delegates,
 * which a later load runs to create the objects; host.Step moves an asynchronous load forward. The
 * Wired pair shows when Awake runs relative to the builder.
 */
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;

namespace BrickVolley.Engine.Tests.Scenes;

public sealed class SceneLoadTests
{
    private sealed class Wired : Component
    {
        public Wired? partner;
        public bool partnerSetAtAwake;

        /// <summary>
        /// Notes whether partner was already set. The builder assigns it only after AddComponent
        /// has returned, so true means Awake waited for that assignment.
        /// </summary>
        protected internal override void Awake() => partnerSetAtAwake = partner is not null;
    }

    [Fact]
    public void Loading_replaces_loaded_scenes_keeps_survivors_and_holds_activation()
    {
        using var host = new HeadlessHost();
        var scenes = host.Context.Scenes;
        scenes.Register("A", _ => new GameObject("inA").Tag = "Untagged");
        scenes.Register("B", _ =>
        {
            var one = new GameObject("one").AddComponent<Wired>();
            var two = new GameObject("two").AddComponent<Wired>();
            one.partner = two;
            two.partner = one;
        });
        scenes.LoadSceneImmediate("A");
        var survivor = new GameObject("manager");
        GameObject.DontDestroyOnLoad(survivor);
        var inA = scenes.Find("inA")!;

        var load = scenes.LoadSceneAsync("B")!;
        load.AllowSceneActivation = false;
        var progress = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            progress.Add(load.Progress);
        }

        // Progress grows by 0.3 a frame and stays at 0.9 while activation is held; the objects of
        // scene A live on until activation.
        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f, 0.9f], progress);
        Assert.False(load.IsDone);
        Assert.False(inA.IsDestroyed);

        var completed = 0;
        load.Completed += _ => completed++;
        load.AllowSceneActivation = true;
        host.Step();

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(1, completed);
        Assert.True(inA.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        Assert.Equal("B", scenes.ActiveScene.Name);
        Assert.Same(survivor, scenes.Find("manager"));
        var one = scenes.Find("one")!.GetComponent<Wired>()!;
        Assert.True(one.partnerSetAtAwake);
        Assert.NotNull(scenes.FindObjectOfType<Wired>());
    }

    [Fact]
    public void Unknown_scene_is_refused()
    {
        using var host = new HeadlessHost();
        // A name with no registered builder gives null, not an exception, so callers have to check
        // the result.
        Assert.Null(host.Context.Scenes.LoadSceneAsync("nope"));
    }
}
