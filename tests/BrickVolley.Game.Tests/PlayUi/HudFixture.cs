using BrickVolley.Engine.Hosting;
using BrickVolley.Game.Play;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Play;

namespace BrickVolley.Game.Tests.PlayUi;

/// <summary>
/// The play scene with its HUD, started and waiting for aim, with every sound and analytics event recorded.
/// Home and result stand in as empty scenes so the popups' buttons have somewhere to go.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    private readonly PlayFixture play;

    private HudFixture(Action<HeadlessHost>? beforeLoad)
    {
        RecordingAnalytics? analytics = null;
        play = PlayFixture.Load(host =>
        {
            beforeLoad?.Invoke(host);
            analytics = new RecordingAnalytics(host.Context);
            host.Context.Audio.Backend = Audio;
            host.Context.Scenes.Register(World.scene_home, _ => { });
            host.Context.Scenes.Register(World.scene_result, _ => { });
        }).Started();
        Analytics = analytics!;
        Ui = play.Find<CtrUI>();
    }

    public RecordingAudio Audio { get; } = new();

    public RecordingAnalytics Analytics { get; }

    public PlayFixture Play => play;

    public HeadlessHost Host => play.Host;

    public CtrUI Ui { get; }

    public CtrGame Game => play.Game;

    public Player Player => play.Player;

    public ComboEffectText Effects => Ui._ComboEffectText!;

    public PopupContinue Continue => Ui._PopupContinue!;

    public PopupPause Pause => Ui._PopupPause!;

    /// <param name="beforeLoad">Runs before the scene loads (a window size).</param>
    public static HudFixture Start(Action<HeadlessHost>? beforeLoad = null) => new(beforeLoad);

    public void Dispose()
    {
        play.Dispose();
        Analytics.Dispose();
    }
}
