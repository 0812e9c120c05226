/*
 * Checks when Awake, OnEnable and OnDestroy run for objects that come to life in different ways:
 * activated late, built by a scene or copied from a template. Recorder logs its callbacks, and
 * Spawner instantiates a copy inside its own Awake to test waking one tree while another is still
 * waking. Each theory builds the same situation through the route named by its origin argument and
 * then expects the same call sequence from all of them.
 */
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;

namespace BrickVolley.Engine.Tests.Core;

public sealed class WakeOrderTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");

        /// <summary>
        /// Leaves a copy's record holding only what happens to it after cloning. The expected lists
        /// depend on this running before the copy's Awake.
        /// </summary>
        protected internal override void OnCloned(Component original) => Calls.Clear();
    }

    /// <summary>Makes a copy of <see cref="template"/> in its Awake, as a launcher filling its pool would.</summary>
    private sealed class Spawner : Component
    {
        public GameObject? template;
        public List<string> Calls { get; } = [];
        public GameObject? Copy { get; private set; }
        public bool CopyWasAwakeOnReturn { get; private set; }

        protected internal override void Awake()
        {
            // This entry and "Awake done" bracket the Instantiate call, so an OnEnable that ran
            // too early would show up between them.
            Calls.Add("Awake");
            Copy = GameObject.Instantiate(template!);
            // Checked right here, inside Awake, because a look after the scene has loaded couldn't
            // tell whether the copy had woken late.
            CopyWasAwakeOnReturn = Copy.GetComponent<Recorder>()!.Calls.SequenceEqual(["Awake", "OnEnable"]);
            Calls.Add("Awake done");
        }

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        // A copy starts its own record rather than the template's.
        protected internal override void OnCloned(Component original) => Calls.Clear();
    }

    [Theory]
    [InlineData("object activated later")]
    [InlineData("built in a scene")]
    [InlineData("copied from a template")]
    public void A_component_switched_off_before_its_object_woke_still_gets_Awake_and_OnDestroy(string origin)
    {
        using var host = new HeadlessHost();
        Recorder recorder;
        switch (origin)
        {
            case "object activated later":
                {
                    var go = new GameObject("late");
                    // Must come before AddComponent. On an active object the component would wake
                    // and be enabled at once, before Enabled could be set to false.
                    go.SetActive(false);
                    recorder = go.AddComponent<Recorder>();
                    recorder.Enabled = false;
                    go.SetActive(true);
                    break;
                }

            case "built in a scene":
                // The object is active here, yet the component is switched off in time, because
                // objects built by a scene wake only after the builder has returned.
                host.Context.Scenes.Register("S", _ => new GameObject("built").AddComponent<Recorder>().Enabled = false);
                host.Context.Scenes.LoadSceneImmediate("S");
                recorder = host.Context.Scenes.Find("built")!.GetComponent<Recorder>()!;
                break;
            default:
                {
                    var template = new GameObject("template");
                    template.SetActive(false);
                    // The copy takes over both the inactive object and the disabled component, so
                    // it first wakes at SetActive below.
                    template.AddComponent<Recorder>().Enabled = false;
                    var copy = GameObject.Instantiate(template);
                    copy.SetActive(true);
                    recorder = copy.GetComponent<Recorder>()!;
                    break;
                }
        }

        // Awake follows the object's activation alone; OnEnable also needs the component to be
        // enabled.
        Assert.Equal(["Awake"], recorder.Calls);

        GameObject.Destroy(recorder.GameObject);
        // No OnDisable before OnDestroy, since the component was never enabled.
        Assert.Equal(["Awake", "OnDestroy"], recorder.Calls);
    }

    [Theory]
    [InlineData("built in a scene")]
    [InlineData("copied from a template")]
    public void A_copy_made_in_Awake_is_awake_on_return_and_the_maker_is_enabled_once_after_its_Awake(string origin)
    {
        using var host = new HeadlessHost();
        var pooled = new GameObject("pooled");
        pooled.AddComponent<Recorder>();
        // Keeps the object alive through the scene load in the first case, so the Spawner still
        // has something to copy.
        GameObject.DontDestroyOnLoad(pooled);
        Spawner spawner;
        if (origin == "built in a scene")
        {
            // The template field is set only after AddComponent returns. This works because the
            // Spawner's Awake, which needs the field, is held back until the builder is done.
            host.Context.Scenes.Register("S", _ => new GameObject("spawner").AddComponent<Spawner>().template = pooled);
            host.Context.Scenes.LoadSceneImmediate("S");
            spawner = host.Context.Scenes.Find("spawner")!.GetComponent<Spawner>()!;
        }
        else
        {
            // An active template, so the copy wakes inside Instantiate's own wake-up of the tree.
            var template = new GameObject("spawner template");
            // Inactive while the field is set, as Awake would otherwise run inside AddComponent
            // with a null template.
            template.SetActive(false);
            template.AddComponent<Spawner>().template = pooled;
            template.SetActive(true);
            spawner = GameObject.Instantiate(template).GetComponent<Spawner>()!;
        }

        // The maker's OnEnable comes once, after its whole Awake, even though another tree woke in
        // the middle of it.
        Assert.Equal(["Awake", "Awake done", "OnEnable"], spawner.Calls);
        Assert.True(spawner.CopyWasAwakeOnReturn);
        // Read again at the end: still one Awake and one OnEnable, so the outer wake-up didn't
        // wake the copy a second time.
        Assert.Equal(["Awake", "OnEnable"], spawner.Copy!.GetComponent<Recorder>()!.Calls);
    }
}
