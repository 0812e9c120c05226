using BrickVolley.Engine.Hosting;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Shell.Scenes;
using BrickVolley.Game.Tests.Support;
using BrickVolley.Leaderboard;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.TestKit;

namespace BrickVolley.Game.Tests.Ranking;

// Inside the namespace, so that Leaderboard names the game's board enumeration and not the server's namespace.
using BrickVolley.Game.Ranking;

/// <summary>
/// A headless engine with a scene holding the overlay (for the busy indicator) and the online addresses pointed
/// where the test says. Frames advance on the manual clock; <see cref="StepUntil(Func{bool}, int)"/> lets real requests finish
/// between frames without letting game time run ahead of them.
/// </summary>
internal sealed class OnlineFixture : IDisposable
{
    public const string AppKey = "TestAppKey000001";
    public const string LaunchingKey = "TestLaunchKey001";
    private const string Scene = "Online test";

    public OnlineFixture(float frameSeconds = 1f / 60f)
    {
        App.Host.FrameSeconds = frameSeconds;
        App.Host.Context.Scenes.Register(Scene, _ => CommonUIBuilder.Build());
        App.LoadNow(Scene);
        Ui = CommonUI.instance!;
    }

    public AppHost App { get; } = new();

    public HeadlessHost Host => App.Host;

    public CommonUI Ui { get; }

    public NetworkManager Network => Manager<NetworkManager>();

    public RankingManager Ranking => Manager<RankingManager>();

    /// <summary>True while the overlay's busy indicator is on screen (it hides once its fade-out ends).</summary>
    public bool LoadingShown => Ui.canvasGroupLoading!.GameObject.ActiveSelf;

    /// <summary>Points every service at <paramref name="baseAddress"/> with the test keys.</summary>
    public static void UseServer(string baseAddress) => OnlineAddresses.Current = new OnlineAddresses
    {
        LeaderboardHost = baseAddress,
        LeaderboardAppKey = AppKey,
        LaunchingHost = baseAddress,
        LaunchingAppKey = LaunchingKey,
        GeoLocationUrl = baseAddress + "geo/v1/location",
        ServerTimeUrl = baseAddress + "time/v1/utc",
    };

    public static void UseServer(EmbeddedLeaderboardServer server) => OnlineAddresses.Current = new OnlineAddresses
    {
        LeaderboardHost = server.BaseAddress,
        LeaderboardAppKey = server.AppKey,
        LaunchingHost = server.BaseAddress,
        LaunchingAppKey = server.LaunchingAppKey,
        GeoLocationUrl = server.GeoLocationAddress,
        ServerTimeUrl = server.ServerTimeAddress,
    };

    /// <summary>Steps frames until <paramref name="done"/>, first letting every request in flight finish its transport.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames = 1200) => StepUntil(Host, done, maxFrames);

    /// <summary><see cref="StepUntil(Func{bool}, int)"/> on any host.</summary>
    public static bool StepUntil(HeadlessHost host, Func<bool> done, int maxFrames = 1200)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (done())
            {
                return true;
            }

            WaitForTransport();
            host.Step();
        }

        return done();
    }

    /// <summary>
    /// Waits (up to 10 s of real time) until every request in flight has finished its transport. Real requests take
    /// real time, and the client's 10 s limit is counted in game time, so a test that steps frames faster than a busy
    /// machine answers would otherwise hit that limit by accident.
    /// </summary>
    public static void WaitForTransport() =>
        SpinWait.SpinUntil(static () => NetworkManager.Instance is not { } network || network.TransportSettled, TimeSpan.FromSeconds(10));

    /// <summary>Steps until no request waits any more and the indicator has finished fading out.</summary>
    public void Settle()
    {
        Assert.True(StepUntil(() => Network.WaitingCount == 0), "a request was still waiting");
        Host.RunFor(0.3f);
    }

    /// <summary>The engine's manager of that type (created on first use).</summary>
    public T Manager<T>()
        where T : Singleton<T>, new()
    {
        Assert.Same(App.Host.Context, BrickVolley.Engine.EngineContext.Current);
        return Singleton<T>.Instance!;
    }

    public void Dispose() => App.Dispose();
}

/// <summary>The embedded leaderboard server in a folder of its own, stopped on dispose.</summary>
internal sealed class EmbeddedBoards : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// Verified games wait up to a minute for their check here (unless <paramref name="configure"/> says otherwise), so
    /// a busy machine does not turn a definite answer into pending, which a test that reads the boards right after
    /// the result would see as a value not there yet.
    /// </summary>
    public EmbeddedBoards(Action<LeaderboardOptions>? configure = null) =>
        Server = EmbeddedLeaderboardServer.StartAsync(folder.Path, options =>
        {
            options.Verification.WaitMilliseconds = 60_000;
            configure?.Invoke(options);
        }).GetAwaiter().GetResult();

    public EmbeddedLeaderboardServer Server { get; }

    public void Dispose()
    {
        Server.StopAsync().GetAwaiter().GetResult();
        folder.Dispose();
    }
}

/// <summary>A clock standing still at one moment, for the transaction id.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
