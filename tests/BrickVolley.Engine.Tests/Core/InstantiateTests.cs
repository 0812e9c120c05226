/*
 * Checks what GameObject.Instantiate does with the fields of a component when it copies a tree.
 * Holder has one field for each kind of value: references into the copied tree, to itself and to
 * an object outside it, an array, a list and a plain number. The test fills them on a template,
 * copies it and compares both holders, then broadcasts to the copy alone.
 */
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;

namespace BrickVolley.Engine.Tests.Core;

public sealed class InstantiateTests
{
    private sealed class Holder : Component
    {
        public GameObject? child;
        public Holder? self;
        public GameObject? outside;
        public Transform[] parts = [];
        public List<int> counts = [];
        public int number;
        public int awakeSawChild;
        public int spawned;

        /// <summary>
        /// Gives 1 only if child is already filled in when Awake runs. The template's own Awake ran
        /// in AddComponent, before child was set, and recorded 0, so a 1 on the copy comes from the
        /// copy's Awake.
        /// </summary>
        protected internal override void Awake() => awakeSawChild = child is not null && child != outside ? 1 : 0;

        private void OnSpawn() => spawned++;
    }

    [Fact]
    public void Copy_redirects_inner_references_keeps_outer_ones_and_copies_collections()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var template = new GameObject("template");
        var inner = new GameObject("inner");
        inner.Transform.SetParent(template.Transform, keepWorld: false);
        var holder = template.AddComponent<Holder>();
        holder.child = inner;
        holder.self = holder;
        holder.outside = outside;
        holder.parts = [inner.Transform];
        holder.counts = [1, 2];
        holder.number = 7;

        var copy = GameObject.Instantiate(template, new(3, 4, 0), 0f);
        var copied = copy.GetComponent<Holder>()!;

        Assert.NotSame(holder, copied);
        // References into the template's tree must point to the matching object in the copy, not
        // back to the template.
        Assert.Same(copy.Transform.GetChild(0).GameObject, copied.child);
        Assert.Same(copied, copied.self);
        Assert.Same(outside, copied.outside);
        // Redirection also applies to the elements of an array.
        Assert.Same(copy.Transform.GetChild(0), copied.parts[0]);
        // The list is a separate object with equal contents, so changing one holder's list leaves
        // the other's alone.
        Assert.NotSame(holder.counts, copied.counts);
        Assert.Equal([1, 2], copied.counts);
        Assert.Equal(7, copied.number);
        Assert.Equal(1, copied.awakeSawChild);
        Assert.Equal(3f, copy.Transform.Position.X);

        copy.BroadcastMessage("OnSpawn");
        // A message that no component answers must pass without an exception.
        copy.BroadcastMessage("NoSuchReceiver");
        Assert.Equal(1, copied.spawned);
        Assert.Equal(0, holder.spawned);
    }
}
