using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Storage;
using BrickVolley.Game.Shell;
using BrickVolley.TestKit;

namespace BrickVolley.Game.Tests.Support;

/// <summary>
/// A headless engine with the game's scenes (or only stand-ins), settings of its own in a file of a temporary
/// folder and a sound device that records what it is asked to play. Dispose it to close the engine and delete the
/// folder.
/// </summary>
public sealed class AppHost : IDisposable
{
    private readonly TempFolder folder = new();

    /// <param name="gameScenes">Register the game's real scenes first; stand-ins registered later replace them.</param>
    /// <param name="standIns">Names registered as empty scenes.</param>
    public AppHost(bool gameScenes = false, params string[] standIns)
    {
        Host = new HeadlessHost();
        Host.Context.Settings = SettingsStore.Load(folder.SettingsFile);
        Host.Context.Audio.Backend = Audio;
        if (gameScenes)
        {
            GameScenes.Register(Host.Context);
        }

        foreach (var name in standIns)
        {
            Host.Context.Scenes.Register(name, _ => { });
        }
    }

    public HeadlessHost Host { get; }

    public RecordingAudioBackend Audio { get; } = new();

    /// <summary>A temporary folder deleted with the host.</summary>
    public string Folder => folder.Path;

    public string ActiveSceneName => Host.Context.Scenes.ActiveScene.Name;

    public PlayManager Manager => PlayManager.Instance ?? throw new InvalidOperationException("no play manager in " + ActiveSceneName);

    /// <summary>Loads a scene at once, outside the play manager, and runs its first frame.</summary>
    public void LoadNow(string name)
    {
        Host.Context.Scenes.LoadSceneImmediate(name);
        Host.Step();
    }

    /// <summary>Loads through the play manager and steps until the load has finished.</summary>
    public void LoadThroughManager(string name)
    {
        Manager.LoadScene(name, false);
        Assert.True(Host.StepUntil(() => !Manager.isLoadScene, 120), "the load of " + name + " never finished");
    }

    public void Dispose()
    {
        Host.Dispose();
        folder.Dispose();
    }
}
