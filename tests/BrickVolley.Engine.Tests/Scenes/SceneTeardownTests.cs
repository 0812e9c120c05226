/*
 * Checks that objects created by teardown callbacks during a scene unload are destroyed with that
 * scene and do not leak into the next. Bricks in one scene spawn debris from OnDisable or
 * OnDestroy; loading the menu scene triggers those callbacks, and the test then inspects the
 * debris through the reference kept by the first brick.
 */
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;

namespace BrickVolley.Engine.Tests.Scenes;

public sealed class SceneTeardownTests
{
    private sealed class Debris : Component
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    /// <summary>Leaves something behind when it goes, as a brick that bursts into an effect would.</summary>
    private sealed class LeavesDebris : Component
    {
        /// <summary>
        /// Picks the one callback that spawns, so a brick going through both leaves a single debris
        /// object.
        /// </summary>
        public bool FromOnDisable;
        public List<Debris> Spawned = [];

        protected internal override void OnDisable()
        {
            if (FromOnDisable)
            {
                Spawn();
            }
        }

        protected internal override void OnDestroy()
        {
            if (!FromOnDisable)
            {
                Spawn();
            }
        }

        private void Spawn()
        {
            Spawned.Add(new GameObject("debris").AddComponent<Debris>());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Objects_made_while_a_scene_unloads_go_with_it(bool fromOnDisable)
    {
        using var host = new HeadlessHost();
        var scenes = host.Context.Scenes;
        LeavesDebris? maker = null;
        scenes.Register("Field", _ =>
        {
            for (var i = 0; i < 3; i++)
            {
                var brick = new GameObject("brick " + i).AddComponent<LeavesDebris>();
                brick.FromOnDisable = fromOnDisable;
                // Keeps the first of the three bricks; its Spawned list can still be read after
                // the brick is destroyed.
                maker ??= brick;
            }
        });
        scenes.Register("Menu", _ => new GameObject("menu").Tag = "Untagged");
        scenes.LoadSceneImmediate("Field");
        host.Step();

        scenes.LoadSceneImmediate("Menu");
        host.Step(3);

        var debris = Assert.Single(maker!.Spawned);
        Assert.True(debris.GameObject.IsDestroyed);
        // Three frames have run since the load, so debris that had outlived it would have counted
        // updates.
        Assert.Equal(0, debris.Updates);
        Assert.Null(scenes.FindObjectOfType<Debris>(includeInactive: true));
        Assert.Equal(["menu"], scenes.ActiveScene.RootObjects.Select(o => o.Name));
    }
}
