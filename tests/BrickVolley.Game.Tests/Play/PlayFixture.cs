using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Storage;
using BrickVolley.Game.Play;
using BrickVolley.Game.Play.Pools;
using BrickVolley.Game.Shell;
using BrickVolley.TestKit;

namespace BrickVolley.Game.Tests.Play;

/// <summary>
/// The play scene loaded in a headless host with settings of its own in a file of a temporary folder. Dispose it
/// to close the host and delete the folder.
/// </summary>
public sealed class PlayFixture : IDisposable
{
    private readonly TempFolder folder = new();

    private PlayFixture(Action<HeadlessHost>? beforeLoad)
    {
        Host = new HeadlessHost();
        Host.Context.Settings = SettingsStore.Load(folder.SettingsFile);

        // The same rows and slots on every run, so a test's outcome never depends on the draw.
        GameRandom.Seed(PlaySeed);
        GameScenes.Register(Host.Context);
        beforeLoad?.Invoke(Host);
        Host.Context.Scenes.LoadSceneImmediate(PlayLayout.SceneName);
        Host.Step();
    }

    /// <summary>Seed of the game's chance in every play-scene test.</summary>
    public const int PlaySeed = 1234;

    public HeadlessHost Host { get; }

    /// <summary>The settings file of this fixture's data folder.</summary>
    public string SettingsFile => folder.SettingsFile;

    public CtrGame Game => Find<CtrGame>();

    public Player Player => Find<Player>();

    public CtrBlock Field => Find<CtrBlock>();

    public CtrPool Pools => Find<CtrPool>();

    /// <summary>Loads the scene; <paramref name="beforeLoad"/> runs first (stored records, the resume flag).</summary>
    public static PlayFixture Load(Action<HeadlessHost>? beforeLoad = null) => new(beforeLoad);

    /// <summary>Steps until the start routine has placed the first row and released the lock.</summary>
    public PlayFixture Started()
    {
        Assert.True(Host.StepUntil(() => Game.isStart, 240), "the start routine never finished");
        return this;
    }

    /// <summary>Aims at <paramref name="degrees"/> (0 straight up, positive to the left) and fires.</summary>
    public void Fire(float degrees)
    {
        Player.guideLine!.Transform.Rotation = degrees;
        Player.ShotBall();
    }

    /// <summary>Steps until the turn after the current one is ready to aim; false when it does not come.</summary>
    public bool StepUntilAimable(int maxFrames = 60 * 60)
    {
        return Host.StepUntil(() => !Game.IsLock, maxFrames);
    }

    public T Find<T>()
        where T : class => Host.Context.Scenes.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not in the scene");

    public void Dispose()
    {
        Host.Dispose();
        folder.Dispose();
    }
}
