/*
 * Checks how the Instance accessors of SoundManager and PlayManager find, create or refuse a
 * manager. With none in the scene one is created, with one placed there it is used, with two an
 * error is logged and the first found wins, and after destruction the answer is null with a
 * warning. Each test builds its own AppHost and loads a scene before it first reads Instance,
 * because the result depends on what that scene holds at that moment.
 */
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Shell;

public sealed class SingletonTests
{
    /// <summary>
    /// The log is searched for this wording, so a change to the accessor's message has to be made
    /// here too.
    /// </summary>
    private const string QuittingWarning =
        "[Singleton] Instance 'SoundManager' already destroyed on application quit. Won't create again - returning null.";

    private const string DuplicateError =
        "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.";

    [Fact]
    public void First_use_creates_one_named_manager_that_survives_scene_loads()
    {
        using var app = new AppHost(false, "Start", "A");
        app.LoadNow("Start");

        var sound = SoundManager.Instance;
        var play = PlayManager.Instance;

        Assert.NotNull(sound);
        Assert.NotNull(play);
        Assert.Equal("(Singleton) SoundManager", sound.GameObject.Name);
        Assert.Equal("(Singleton) PlayManager", play.GameObject.Name);
        Assert.Same(sound, SoundManager.Instance);
        Assert.Same(play, PlayManager.Instance);

        // Loading another scene replaces the objects of the old one. The managers outlive it
        // because they sit in the persistent scene, which the last assertion confirms.
        app.LoadThroughManager("A");

        Assert.Same(sound, SoundManager.Instance);
        Assert.Same(play, PlayManager.Instance);
        Assert.False(sound.IsDestroyed);
        Assert.Same(app.Host.Context.Scenes.Persistent, sound.GameObject.Scene);
    }

    [Fact]
    public void A_manager_placed_in_the_scene_is_used_and_none_is_created()
    {
        using var app = new AppHost();
        // The object's plain name tells a manager that was found from one that was created, whose
        // name would start with "(Singleton)".
        app.Host.Context.Scenes.Register("With manager", _ => new GameObject("Sound").AddComponent<SoundManager>());
        app.LoadNow("With manager");

        var found = SoundManager.Instance;

        Assert.NotNull(found);
        Assert.Equal("Sound", found.GameObject.Name);
        Assert.Null(app.Host.Context.Scenes.Find("(Singleton) SoundManager"));
    }

    [Fact]
    public void Two_managers_in_the_scene_log_an_error_and_the_first_found_is_used()
    {
        using var app = new AppHost();
        app.Host.Context.Scenes.Register("Two managers", _ =>
        {
            new GameObject("Sound 1").AddComponent<SoundManager>();
            new GameObject("Sound 2").AddComponent<SoundManager>();
        });
        app.LoadNow("Two managers");
        // Asks the scenes themselves which manager their search finds first, so the test does not
        // depend on the order in which the two were created.
        var first = app.Host.Context.Scenes.FindObjectOfType<SoundManager>();
        using var log = Log.Capture();

        var found = SoundManager.Instance;

        Assert.Same(first, found);
        Assert.True(log.Contains(LogLevel.Error, DuplicateError));
        Assert.Null(app.Host.Context.Scenes.Find("(Singleton) SoundManager"));
    }

    [Fact]
    public void After_its_manager_is_destroyed_the_accessor_warns_and_gives_nothing()
    {
        using var app = new AppHost(false, "Start");
        app.LoadNow("Start");
        var sound = SoundManager.Instance!;
        // Instance has to be read before this, so that a manager exists to destroy. The two reads
        // that follow check that the refusal lasts: the second must not create a replacement
        // either.
        GameObject.Destroy(sound.GameObject);
        using var log = Log.Capture();

        Assert.Null(SoundManager.Instance);
        Assert.Null(SoundManager.Instance);

        Assert.True(log.Contains(LogLevel.Warning, QuittingWarning));
        Assert.Null(app.Host.Context.Scenes.Find("(Singleton) SoundManager"));

        // Each manager type has its own flag.
        Assert.NotNull(PlayManager.Instance);
    }
}
