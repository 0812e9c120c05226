/*
 * Checks the order of component callbacks and the arithmetic of nested transforms. Recorder
 * appends the name of each callback to Calls, so a whole sequence can be compared at once as
 * objects are stepped, switched off and on, and destroyed. The transform test places a child under
 * a moved, rotated and scaled parent and converts its position in both directions.
 */
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;

namespace BrickVolley.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Counted apart from Calls, so fixed steps don't appear in the compared sequences.
        /// </summary>
        public int FixedSteps { get; private set; }

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start() => Calls.Add("Start");

        protected internal override void Update() => Calls.Add("Update");

        protected internal override void FixedUpdate() => FixedSteps++;

        protected internal override void LateUpdate() => Calls.Add("LateUpdate");

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_follows_the_active_flag()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent when the object is active; Start waits for
        // the first step.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], r.Calls);
        // One Step of the headless host runs exactly one fixed step.
        Assert.Equal(1, r.FixedSteps);

        // Only what follows is compared. Start is missing from the next list because switching an
        // object off and on doesn't start it again.
        r.Calls.Clear();
        go.SetActive(false);
        // Stepped while inactive, which must add nothing between OnDisable and OnEnable.
        host.Step();
        go.SetActive(true);
        host.Step();
        GameObject.Destroy(go);
        host.Step();
        Assert.Equal(["OnDisable", "OnEnable", "Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls);
    }

    [Fact]
    public void Child_of_an_inactive_parent_wakes_only_when_the_parent_activates()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        // Added only after the child is under the inactive parent. On a child that was still a
        // free, active object, Awake would have run at once.
        var r = child.AddComponent<Recorder>();
        Assert.Empty(r.Calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
    }

    [Fact]
    public void World_transform_composes_parent_position_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new(1, 2, 0);
        parent.Transform.Rotation = 90;
        parent.Transform.LocalScale = new(2, 2, 1);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        // Local (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to (0, 2), then moved by (1,
        // 2), which gives the expected (1, 4).
        child.Transform.LocalPosition = new(1, 0, 0);

        var p = child.Transform.Position;
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(4f, p.Y, 4);
        Assert.Equal(0f, child.Transform.Up.X + 1f, 4); // rotated 90 degrees: up points to -x

        // Setting the world position must undo the parent's transform: (5, 5) less (1, 2) is (4,
        // 3), turned back by 90 degrees it is (3, -4), and halved it is a local (1.5, -2).
        child.Transform.Position = new(5, 5, 0);
        Assert.Equal(5f, child.Transform.Position.X, 4);
        Assert.Equal(5f, child.Transform.Position.Y, 4);
    }
}
