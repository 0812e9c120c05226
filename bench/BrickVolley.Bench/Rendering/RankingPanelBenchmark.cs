using BenchmarkDotNet.Attributes;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Storage;
using BrickVolley.Game.Ranking;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Bench.Rendering;

/// <summary>
/// One frame of the home screen with the ranking panel open on a full board (100 rows plus the own row): the
/// frame run and its draw list, with the list still and with it gliding under the mouse wheel. The rows are
/// clipped by the list's mask, not culled, so every row is walked each frame. The target is 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class RankingPanelBenchmark
{
    private readonly string folder = Directory.CreateTempSubdirectory("bv-bench-ranking-").FullName;
    private HeadlessHost host = null!;
    private PanelRanking panel = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.Settings = SettingsStore.Load(Path.Combine(folder, "settings.json"));
        GameScenes.Register(host.Context);
        Data.NickName = "Mia";
        Data.CountryCode = "jp";
        host.Context.Scenes.LoadSceneImmediate(World.scene_home);
        host.Step();

        var ranking = RankingManager.Instance!;
        List<Ranking> board() =>
            [.. Enumerable.Range(1, RankingManager.RANK_LIST_SIZE).Select(i => new Ranking { rank = i, score = 100_000 - (i * 37), countryName = i % 2 == 0 ? "us" : "kr", userName = "Player" + i })];
        ranking.rankingScore = board();
        ranking.rankingTurn = board();
        ranking.rankingMyScore = new Ranking { rank = 7, score = 99_000, countryName = "jp", userName = "Mia" };
        ranking.rankingMyTurn = new Ranking { rank = 9, score = 120, countryName = "jp", userName = "Mia" };
        ranking.isDataLoadComplete = true;

        panel = (PanelRanking)CtrHome.instance!.panelRanking!;
        panel.internetCheck = () => true;
        panel.Open();
        host.RunFor(1f);
        var list = panel.scrollView!.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
        host.PointerMove(list.Center.X, list.Center.Y);
        host.BuildFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int StillFrame()
    {
        host.Step();
        return host.BuildFrame().Count;
    }

    [Benchmark]
    public int ScrollingFrame()
    {
        // A notch every 20 frames, down the list and back up, so the glide never stops.
        if (frame++ % 20 == 0)
        {
            host.Scroll(panel.scrollView!.Offset > panel.scrollView.MaxOffset / 2f ? 3f : -3f);
        }

        host.Step();
        return host.BuildFrame().Count;
    }
}
