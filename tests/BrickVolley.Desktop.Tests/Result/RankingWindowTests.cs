/*
 * Opens the ranking panel on the home scene in twelve cases, three board states at four window
 * sizes, and checks that its main parts stay inside the window. Full and short boards are written
 * straight into the ranking manager by Fill, while the loading case sends a real request to a
 * local listener that never answers. The data or the pending request must be in place before the
 * panel opens. The full board also gets a wheel scroll through the host's input path. The window
 * is shared with other tests, so its size is put back at the end.
 */
using BrickVolley.Desktop.Tests.Play;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Ranking;
using BrickVolley.Game.Ranking.Art;
using BrickVolley.Game.Ranking.Scenes;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Desktop.Tests.Result;

/// <summary>
/// The ranking panel in the real window at the window shapes the game allows: a full board, a short one (with
/// a country that has no flag) and a board still loading. Tabs, the own row and the list stay inside the window;
/// each state is saved as screenshots/ranking-STATE-WxH.png for a look.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class RankingWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// Fill picks by rank modulo twelve, so rank 1 gets "us" and rank 12 wraps round to "kr". On a
    /// full board the flagless "zz" first comes at rank 5.
    /// </summary>
    private static readonly string[] Countries = ["kr", "us", "jp", "de", "fr", "zz", "br", "sv", "it", "US", "es", "fi"];

    public static TheoryData<string, int, int> States()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var state in new[] { "full", "short", "loading" })
        {
            foreach (var (w, h) in new[] { (360, 900), (540, 960), (1200, 700), (1600, 900) })
            {
                data.Add(state, w, h);
            }
        }

        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(States))]
    public void The_panel_shows_whole_at_every_window_shape(string state, int width, int height)
    {
        var window = fixture.Platform.Window;
        // "Still loading" is a board that takes the request and has not answered yet (a failed load would stop
        // the indicator): a listener that never accepts.
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, which can be read from LocalEndpoint only
        // once the listener has started. Connections wait in its backlog, so the request hangs
        // instead of being refused.
        silent.Start();
        try
        {
            Assert.True(window.SetSize(width, height));
            using var home = new PlayWindow(fixture.Platform, host =>
            {
                using var current = host.Context.MakeCurrent();
                Data.NickName = "Mia";
                Data.CountryCode = "jp";
            }, World.scene_home);
            home.Frames(2);
            var panel = home.Read(() => (PanelRanking)home.Find<CtrHome>().panelRanking!);
            home.Read(() =>
            {
                // The panel's connection check is forced to succeed, so the result does not depend
                // on the machine's network.
                panel.internetCheck = () => true;
                if (state != "loading")
                {
                    Fill(RankingManager.Instance!, state == "full" ? 100 : 3);
                }
                else
                {
                    OnlineAddresses.Current = new OnlineAddresses
                    {
                        LeaderboardHost = $"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/",
                        LeaderboardAppKey = "TestAppKey000001",
                    };
                    // The request starts before the panel opens, so the panel meets a load already
                    // under way.
                    RankingManager.Instance!.GetRankingData();
                }

                panel.Open();
                return 0;
            });
            home.Frames(40);
            if (state == "full")
            {
                // Part-way down the list, so the clipped edge shows a half row.
                home.Read(() =>
                {
                    // Three and a half row steps leave a row cut in half at the top edge of the
                    // list.
                    panel.scrollView!.ScrollTo(3.5f * RankingPanelBuilder.RowStep);
                    return 0;
                });
                home.Frames(2);
            }

            home.Save($"ranking-{state}-{width}x{height}.png");

            home.Read(() =>
            {
                var parts = new List<RectTransform>
                {
                    Rect(panel.textMenu[0].GameObject), Rect(panel.textMenu[1].GameObject),
                    Rect(panel.myRankingList!.GameObject), Rect(panel.scrollView!.GameObject),
                };
                foreach (var part in parts)
                {
                    var r = part.ScreenRect;
                    // Half a pixel is allowed on the right and bottom edges for fractional layout
                    // positions; the left and top edges get none.
                    Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{part.Name} at {r} leaves the {width}x{height} window");
                }

                // Only active rows count, since the list may also hold inactive ones: 100 for
                // full, 3 for short and none while loading.
                var shown = panel.rankingLists.Count(r => r.GameObject.ActiveSelf);
                Assert.Equal(state switch { "full" => 100, "short" => 3, _ => 0 }, shown);
                Assert.Equal(state == "loading", panel.canvasGroupLoading!.GameObject.ActiveSelf);
                if (state == "short")
                {
                    // Index 2 is rank 3, the row Fill gives "zz" on a three-row board.
                    Assert.Equal(RankingArt.DefaultFlag, panel.rankingLists[2].imageFlag!.Sprite!.Name);
                }

                return 0;
            });

            if (state == "full")
            {
                // The real wheel path: the list under the pointer glides further down.
                var list = home.Read(() => Rect(panel.scrollView!.GameObject).ScreenRect);
                var before = home.Read(() => panel.scrollView!.Offset);
                // A negative delta scrolls down, which raises Offset. The wheel turns for a single
                // frame and the 40 frames after it let the glide play out, which must cover more
                // than 100 units.
                var input = new InputFrame { PointerPosition = list.Center, ScrollDelta = -2f };
                home.Host.RunFrame(input);
                home.Frames(40);
                Assert.True(home.Read(() => panel.scrollView!.Offset) > before + 100f);
            }
        }
        finally
        {
            silent.Stop();
            // Runs even when a check fails, so a later test on the shared window does not inherit
            // this case's size.
            Assert.True(window.SetSize(540, 960));
        }
    }

    private static void Fill(RankingManager manager, int count)
    {
        var names = new[] { "Ann", "Bo", "Chen", "Dara", "Eli", "Faye", "Gus", "Hana", "Ivo", "Juno", "Kit", "Lior" };
        // Scores fall by one scale step per rank: with 100 rows and a scale of 1,371, rank 1 has
        // 137,100 and rank 100 has 1,371. Both boards are therefore already in rank order.
        List<BrickVolley.Game.Ranking.Ranking> board(int scale) =>
            [.. Enumerable.Range(1, count).Select(i => new BrickVolley.Game.Ranking.Ranking
            {
                rank = i,
                score = (count - i + 1) * scale,
                countryName = count == 3 && i == 3 ? "zz" : Countries[i % Countries.Length],
                userName = names[i % names.Length] + i,
            })];
        manager.rankingScore = board(1_371);
        manager.rankingTurn = board(3);
        // The player's own entries are set apart from the lists, so ranks 7 and 12 hold even when
        // the board has three rows.
        manager.rankingMyScore = new BrickVolley.Game.Ranking.Ranking { rank = 7, score = 123_456, countryName = "jp", userName = "Mia" };
        manager.rankingMyTurn = new BrickVolley.Game.Ranking.Ranking { rank = 12, score = 88, countryName = "jp", userName = "Mia" };
        // Marks the load as finished without any request; set last, once both lists and both own
        // entries are in place.
        manager.isDataLoadComplete = true;
    }

    private static RectTransform Rect(BrickVolley.Engine.Core.GameObject go) => go.GetComponent<RectTransform>()!;
}
