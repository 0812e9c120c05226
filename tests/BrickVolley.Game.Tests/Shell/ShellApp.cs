using BrickVolley.Engine.Core;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.PlayUi;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Shell;

/// <summary>The game's scenes on a headless host with recorded sound, analytics and opened addresses; the play scene stands in empty.</summary>
internal sealed class ShellApp : IDisposable
{
    public ShellApp(string? nickname = null)
    {
        App = new AppHost(true, World.scene_play);
        Analytics = new RecordingAnalytics(App.Host.Context);
        App.Host.Context.UrlOpener = uri =>
        {
            Opened.Add(uri.AbsoluteUri);
            return true;
        };
        if (nickname is not null)
        {
            Data.NickName = nickname;
        }
    }

    public AppHost App { get; }

    public RecordingAnalytics Analytics { get; }

    public List<string> Opened { get; } = [];

    public Engine.Hosting.HeadlessHost Host => App.Host;

    public CtrHome Home => CtrHome.instance ?? throw new InvalidOperationException("no home screen in " + App.ActiveSceneName);

    public PanelNickName? NickName => Host.Context.Scenes.FindObjectOfType<PanelNickName>();

    /// <summary>Loads the home screen at once and runs its first frame.</summary>
    public ShellApp AtHome()
    {
        App.LoadNow(World.scene_home);
        return this;
    }

    public GameObject Object(string name) => Host.Context.Scenes.Find(name) ?? throw new InvalidOperationException(name + " is not shown");

    /// <summary>Presses and releases over the middle of the named element.</summary>
    public void Click(string name)
    {
        var rect = Object(name).GetComponent<RectTransform>()!.ScreenRect;
        Host.Click(rect.Center.X, rect.Center.Y);
    }

    /// <summary>Presses at one end of the named bar, drags to a fraction of its width and holds there.</summary>
    public void DragBar(string name, float from, float to)
    {
        var rect = Object(name).GetComponent<RectTransform>()!.ScreenRect;
        Host.PointerDown(rect.X + (rect.Width * from), rect.Center.Y);
        Host.Step();
        for (var i = 1; i <= 4; i++)
        {
            Host.PointerMove(rect.X + (rect.Width * (from + ((to - from) * i / 4f))), rect.Center.Y);
            Host.Step();
        }
    }

    public void Dispose()
    {
        Analytics.Dispose();
        App.Dispose();
    }
}
