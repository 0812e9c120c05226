using System.Numerics;
using BrickVolley.Engine.Raylib;
using BrickVolley.Engine.Raylib.Hosting;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Storage;
using BrickVolley.Game.Play;
using BrickVolley.Game.Shell;

namespace BrickVolley.Desktop.Tests.Play;

/// <summary>
/// The real game's play scene in the shared window, with settings of its own in a temporary file, driven one
/// frame at a time with injected pointer input. Dispose it to leave the window as it was.
/// </summary>
internal sealed class PlayWindow : IDisposable
{
    public static readonly string ScreenshotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>Seed of the brick field's draws, so each test sees the same first rows.</summary>
    public const int FieldSeed = 20;

    private readonly string settingsFolder;

    public PlayWindow(RaylibPlatform platform, Action<DesktopHost>? beforeLoad = null, string firstScene = PlayLayout.SceneName)
    {
        settingsFolder = Path.Combine(Path.GetTempPath(), "brickvolley-playwindow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(settingsFolder);
        Host = new DesktopHost(platform);
        Host.Context.Settings = SettingsStore.Load(Path.Combine(settingsFolder, "settings.json"));
        beforeLoad?.Invoke(Host);
        GameScenes.Register(Host.Context);
        using (Host.Context.MakeCurrent())
        {
            Host.Context.Scenes.LoadSceneImmediate(firstScene);

            // The same rows every run: the slot shuffle and the cell counts come from this source.
            if (Host.Context.Scenes.FindObjectOfType<CtrBlock>() is { } field)
            {
                field.Random = new Random(FieldSeed);
            }
        }
    }

    public DesktopHost Host { get; }

    public CtrGame Game => Find<CtrGame>();

    public Player Player => Find<Player>();

    public CtrBlock Field => Find<CtrBlock>();

    public void Frames(int count) => Host.Step(count);

    /// <summary>Runs frames on the window's own mouse and keyboard instead of injected input (for real key presses).</summary>
    public bool RealFramesUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Host.RunFrame();
            if (Read(condition))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it still does not after <paramref name="maxFrames"/>.</summary>
    public bool FramesUntil(Func<bool> condition, int maxFrames) => Host.StepUntil(condition, maxFrames);

    public void Press(Vector2 world)
    {
        Host.PointerDown(ToScreen(world));
        Host.Step();
    }

    public void DragTo(Vector2 world, int frames = 1)
    {
        Host.PointerDown(ToScreen(world));
        Host.Step(frames);
    }

    /// <summary>Presses and releases at a window pixel, a frame each (a tap on an interface button).</summary>
    public void Tap(Vector2 screen) => Host.Click(screen);

    /// <summary>Presses at a window pixel, drags to another over <paramref name="frames"/> frames and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Host.PointerDown(from);
        Host.Step();
        for (var i = 1; i <= frames; i++)
        {
            Host.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Host.Step();
        }

        Host.PointerUp();
        Host.Step();
    }

    /// <summary>Types text on one frame and, if asked, presses Enter on the next.</summary>
    public void Type(string text, bool enter = false)
    {
        Host.Type(text);
        Host.Step();
        if (enter)
        {
            Host.PressEnter();
            Host.Step();
        }
    }

    public void Release()
    {
        Host.PointerUp();
        Host.Step();
    }

    public Vector2 ToScreen(Vector2 world)
    {
        using var current = Host.Context.MakeCurrent();
        return Camera.Main!.WorldToScreenPoint(world);
    }

    public (int X, int Y) Pixel(Vector2 world)
    {
        var p = ToScreen(world);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    /// <summary>Runs <paramref name="read"/> with this host's engine current (scene objects are looked up per engine).</summary>
    public T Read<T>(Func<T> read)
    {
        using var current = Host.Context.MakeCurrent();
        return read();
    }

    public T Find<T>()
        where T : class
    {
        using var current = Host.Context.MakeCurrent();
        return Host.Context.Scenes.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not in the scene");
    }

    public List<Block> Bricks()
    {
        using var current = Host.Context.MakeCurrent();
        var all = new List<Block>();
        Host.Context.Scenes.FindObjectsOfType(all);
        all.RemoveAll(b => b.isDestory || !b.GameObject.ActiveInHierarchy);
        return all;
    }

    public string Save(string name)
    {
        Directory.CreateDirectory(ScreenshotFolder);
        var path = Path.Combine(ScreenshotFolder, name);
        Host.Screenshot(path);
        return path;
    }

    public void Dispose()
    {
        // A sound device given in beforeLoad is shared with later tests: nothing started here may keep sounding.
        using (Host.Context.MakeCurrent())
        {
            var sources = new List<BrickVolley.Engine.Audio.AudioSource>();
            Host.Context.Scenes.FindObjectsOfType(sources, includeInactive: true);
            foreach (var source in sources)
            {
                source.Stop();
            }
        }

        Host.Dispose();
        try
        {
            Directory.Delete(settingsFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
