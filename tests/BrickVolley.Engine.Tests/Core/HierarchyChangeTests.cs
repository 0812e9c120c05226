/*
 * Checks that walking a hierarchy survives changes made by the callbacks it triggers. Counter
 * records the calls a component receives, Hook runs an arbitrary action from inside OnDisable or
 * OnDestroy, and Spawnable may destroy itself or throw while answering a message. Each test builds
 * a small parent with children, starts a destroy, a deactivation or a broadcast on the parent, and
 * then checks that the remaining objects were still reached, exactly once.
 */
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;

namespace BrickVolley.Engine.Tests.Core;

/// <summary>Objects that leave or destroy parts of a hierarchy from inside its own OnDisable or OnDestroy.</summary>
public sealed class HierarchyChangeTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        public int Disables;
        public int Destroys;

        protected internal override void Update() => Updates++;

        protected internal override void OnDisable() => Disables++;

        protected internal override void OnDestroy() => Destroys++;
    }

    /// <summary>Answers the "OnSpawn" message; some copies go away while answering, one refuses.</summary>
    private sealed class Spawnable : Component
    {
        public int Spawned;
        public bool DestroyOnSpawn;
        public bool Refuse;

        /// <summary>
        /// Private and called from nowhere in C#; BroadcastMessage finds it by its name, so
        /// renaming it breaks the message test.
        /// </summary>
        private void OnSpawn()
        {
            if (Refuse)
            {
                throw new InvalidOperationException("refused");
            }

            // Counted before the possible Destroy, so a brick that removes itself still shows that
            // it was reached.
            Spawned++;
            if (DestroyOnSpawn)
            {
                GameObject.Destroy(GameObject);
            }
        }
    }

    /// <summary>Runs <see cref="OnGone"/> from its OnDisable or OnDestroy, once.</summary>
    private sealed class Hook : Component
    {
        public Action? OnGone;
        /// <summary>
        /// When false, the action waits for OnDestroy; when true, whichever callback comes first
        /// runs it.
        /// </summary>
        public bool OnDisableRuns;

        protected internal override void OnDisable()
        {
            if (OnDisableRuns)
            {
                Fire();
            }
        }

        protected internal override void OnDestroy() => Fire();

        private void Fire()
        {
            // The field is cleared before the action runs because the action can cause another
            // callback on this same hook. For example, an action run from OnDisable that destroys
            // the object leads to OnDestroy, which calls Fire again and must find null.
            var action = OnGone;
            OnGone = null;
            action?.Invoke();
        }
    }

    private static GameObject Child(string name, GameObject parent)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        return child;
    }

    [Theory]
    [InlineData("an earlier sibling")]
    [InlineData("the parent")]
    public void Destroying_a_parent_copes_with_a_child_whose_OnDestroy_destroys(string victim)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var counters = new List<Counter> { parent.AddComponent<Counter>() };
        var first = Child("first", parent);
        counters.Add(first.AddComponent<Counter>());
        var second = Child("second", parent);
        counters.Add(second.AddComponent<Counter>());
        var last = Child("last", parent);
        counters.Add(last.AddComponent<Counter>());
        // The hook sits on the last child and runs while the parent is already being destroyed. It
        // destroys one sibling, then either another sibling or the parent itself, so the
        // destruction is re-entered from within.
        last.AddComponent<Hook>().OnGone = () =>
        {
            GameObject.Destroy(first);
            GameObject.Destroy(victim == "the parent" ? parent : second);
        };

        GameObject.Destroy(parent);

        Assert.All(counters, c => Assert.True(c.GameObject.IsDestroyed));
        // Exactly one OnDestroy each, even for objects that are destroyed both by the hook and
        // through the parent.
        Assert.All(counters, c => Assert.Equal(1, c.Destroys));
        Assert.DoesNotContain(parent, host.Context.Scenes.ActiveScene.RootObjects);
    }

    [Theory]
    [InlineData("destroys itself")]
    [InlineData("moves to the root")]
    public void Deactivating_a_parent_reaches_every_child_when_one_leaves_during_its_OnDisable(string leave)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        // Added before the stayer on purpose. When the leaver drops out, the stayer moves from
        // child index 1 to 0, and a plain forward index loop over the live list would skip it.
        var leaver = Child("leaver", parent);
        var stayer = Child("stayer", parent);
        var stayed = stayer.AddComponent<Counter>();
        var hook = leaver.AddComponent<Hook>();
        hook.OnDisableRuns = true;
        hook.OnGone = leave == "destroys itself"
            ? () => GameObject.Destroy(leaver)
            : () => leaver.Transform.SetParent(null);
        // Runs one frame while everything is active, so the deactivation below hits components
        // that are already updating.
        host.Step();

        parent.SetActive(false);
        // Taken after the deactivation; the three further steps must not add to it.
        var updates = stayed.Updates;
        host.Step(3);

        Assert.False(stayer.ActiveInHierarchy);
        Assert.False(stayed.IsActiveAndEnabled);
        Assert.Equal(1, stayed.Disables);
        Assert.Equal(updates, stayed.Updates);
    }

    [Fact]
    public void A_message_reaches_every_child_when_receivers_destroy_themselves_and_a_receiver_error_arrives_as_thrown()
    {
        using var host = new HeadlessHost();
        var row = new GameObject("row");
        var receivers = new List<Spawnable>();
        for (var i = 0; i < 4; i++)
        {
            var brick = Child("brick " + i, row).AddComponent<Spawnable>();
            // Bricks 0 and 1 destroy themselves and bricks 2 and 3 stay, which gives the child
            // count of 2 below.
            brick.DestroyOnSpawn = i < 2;
            receivers.Add(brick);
        }

        row.BroadcastMessage("OnSpawn");

        // Destroyed bricks are included: the managed objects can still be read through the list.
        Assert.All(receivers, r => Assert.Equal(1, r.Spawned));
        Assert.Equal(2, row.Transform.ChildCount);

        receivers[3].Refuse = true;
        // Assert.Throws accepts only the exact type, so an error wrapped in a
        // TargetInvocationException by a reflection call would fail here.
        var error = Assert.Throws<InvalidOperationException>(() => row.BroadcastMessage("OnSpawn"));
        Assert.Equal("refused", error.Message);
    }
}
