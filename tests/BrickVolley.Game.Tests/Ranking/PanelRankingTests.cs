/*
 * Drives the ranking panel of the home screen in a headless engine and checks its tabs, rows,
 * medals, flags, indicator, closing, scrolling and web button. The constructor loads the home
 * scene against a server that does not answer, so the scene's own requests cannot bring in data
 * behind a test's back. Most tests then hand finished lists to RankingManager through Complete,
 * open the panel with Open and step frames, since the panel picks up changes as frames run. The
 * failed-load test instead closes the silent server and sends real requests to one of its own.
 */
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Ranking;
using BrickVolley.Game.Ranking.Art;
using BrickVolley.Game.Ranking.Scenes;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;
using BrickVolley.TestKit.Net;

namespace BrickVolley.Game.Tests.Ranking;

public sealed class PanelRankingTests : IDisposable
{
    /// <summary>
    /// The label colour of the tab that is not selected; the selected one is white.
    /// </summary>
    private static readonly Color OtherTab = new(94 / 255f, 94 / 255f, 218 / 255f);

    private readonly AppHost app = new(true, World.scene_play);

    // A server that takes requests and never answers: the home screen's load stays under way, as a slow one does.
    private readonly RawHttpServer silent = new(RawReply.Silence);
    private readonly PanelRanking panel;
    private readonly RankingManager manager;
    /// <summary>
    /// The panel's internetCheck reads this field on each call, so a test can cut the network and
    /// restore it while the panel is open.
    /// </summary>
    private bool online = true;
    /// <summary>
    /// Set once the silent server is disposed, because the failed-load test closes it early and
    /// Dispose comes by again.
    /// </summary>
    private bool silentClosed;

    public PanelRankingTests()
    {
        // The player's name and country go into Data before the scene loads. They differ from the
        // name and country that Complete puts in the server's own entries, so the tests can tell
        // which source a row used.
        Data.NickName = "Mia";
        Data.CountryCode = "jp";
        // The addresses must be set before the home scene loads, because loading it starts ranking
        // requests.
        OnlineFixture.UseServer(silent.BaseAddress);
        app.LoadNow(World.scene_home);
        // CtrHome.instance and its panel come with the home scene, so they can be fetched just
        // after LoadNow.
        panel = (PanelRanking)CtrHome.instance!.panelRanking!;
        panel.internetCheck = () => online;
        manager = RankingManager.Instance!;
    }

    public void Dispose()
    {
        // The server goes first, which ends the requests still waiting on it before the engine is
        // taken down.
        CloseSilentServer();
        app.Dispose();
    }

    [Fact]
    public void The_panel_starts_hidden_with_one_hundred_hidden_rows_under_its_content()
    {
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(panel.isOpen);
        Assert.Equal(0f, panel.canvasGroup!.Alpha);
        Assert.Equal(RankingManager.RANK_LIST_SIZE, panel.rankingLists.Count);
        Assert.Equal(RankingManager.RANK_LIST_SIZE, panel.content!.Transform.ChildCount);
        Assert.All(panel.rankingLists, row => Assert.False(row.GameObject.ActiveSelf));
        // -1 stands for no tab chosen yet, so the first opening counts as a change and selects tab
        // 0.
        Assert.Equal(-1, panel.tapNum);
    }

    [Fact]
    public void Opening_the_first_time_selects_the_score_tab_and_waits_with_the_indicator_until_the_data_is_complete()
    {
        Open();

        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(0f, panel.canvasGroupHome!.Alpha, 3);
        Assert.Equal(0, panel.tapNum);
        Assert.Equal(Color.White, panel.textMenu[0].Color);
        Assert.Equal(OtherTab, panel.textMenu[1].Color);
        Assert.True(panel.tapArrow[0].ActiveSelf);
        Assert.False(panel.tapArrow[1].ActiveSelf);
        // The arrow of the selected tab is animated, so a few frames are enough for its scale to
        // differ. Its exact size is not checked.
        var scale = panel.tapArrow[0].Transform.LocalScale.X;
        app.Host.Step(5);
        Assert.NotEqual(scale, panel.tapArrow[0].Transform.LocalScale.X);

        // No data yet: the list stays hidden and the indicator turns.
        app.Host.Step(30);
        Assert.False(panel.content!.ActiveSelf);
        Assert.True(panel.canvasGroupLoading!.GameObject.ActiveSelf);
        var angle = panel.loading!.LocalRotation;
        app.Host.Step(10);
        Assert.NotEqual(angle, panel.loading.LocalRotation);

        // Filling the manager while the panel waits is enough: the next frame shows the list,
        // without another tap or opening.
        Complete(Entries(5), Entries(3), mine: (4, 900), mineTurn: (2, 40));
        app.Host.Step();
        Assert.True(panel.content.ActiveSelf);
        Assert.Equal(5, ShownRows());
        // The list appears at once but the indicator fades out, so it is checked after 0.3 s and
        // not on the same frame.
        app.Host.RunFor(0.3f);
        Assert.False(panel.canvasGroupLoading.GameObject.ActiveSelf);
    }

    [Fact]
    public void Choosing_turns_then_score_shows_exactly_each_board_s_rows()
    {
        // The data is complete before the panel opens, so no wait is involved. The two lengths
        // differ to make rows left over from the other board show up in the count.
        Complete(Entries(60), Entries(100), mine: (1, 1000), mineTurn: (1, 90));
        Open();
        app.Host.Step(2);
        Assert.Equal(60, ShownRows());

        panel.ClickTap(1);
        app.Host.Step(2);
        Assert.Equal(100, ShownRows());
        Assert.Equal(Color.White, panel.textMenu[1].Color);
        Assert.Equal(OtherTab, panel.textMenu[0].Color);
        // Index 99 holds place 100, and Complete names entries by place minus one, so "turn-99"
        // proves both the board and the order.
        Assert.Equal("turn-99", panel.rankingLists[99].textName!.Content);

        panel.ClickTap(0);
        app.Host.Step(2);
        Assert.Equal(60, ShownRows());
        Assert.True(panel.rankingLists[59].GameObject.ActiveSelf);
        // Going from 100 entries back to 60 has to hide rows 60 to 99 again, since the same row
        // objects serve both boards.
        Assert.All(panel.rankingLists.Skip(60), row => Assert.False(row.GameObject.ActiveSelf));
        Assert.Equal("score-0", panel.rankingLists[0].textName!.Content);
    }

    [Fact]
    public void Choosing_the_selected_tab_again_plays_nothing_and_changes_nothing()
    {
        Complete(Entries(3), Entries(3), mine: (1, 10), mineTurn: (1, 10));
        Open();
        app.Host.Step(2);
        var sounds = app.Audio.CountPlayed(Sound.sound_common_btn_in);
        // The running coroutine is kept by reference; a restarted tab would put a different object
        // there even if the rows looked the same.
        var routine = panel.coroutine;

        panel.ClickTap(0);
        app.Host.Step();
        Assert.Equal(sounds, app.Audio.CountPlayed(Sound.sound_common_btn_in));
        Assert.Same(routine, panel.coroutine);
        Assert.Equal(3, ShownRows());
    }

    /// <summary>
    /// The value is shown with thousands separators when it is not 0. The place needs both numbers:
    /// place 5 with value 0 gives a dash for each, while place 0 with 500 gives a dash and "500".
    /// </summary>
    [Theory]
    [InlineData(7, 1234, "7", "1,234")]
    [InlineData(0, 500, "-", "500")]
    [InlineData(5, 0, "-", "-")]
    [InlineData(0, 0, "-", "-")]
    public void The_own_row_shows_the_device_s_name_and_flag_and_a_dash_for_a_missing_place_or_value(int rank, int score, string place, string value)
    {
        Complete(Entries(3), Entries(3), mine: (rank, score), mineTurn: (1, 1));
        Open();
        app.Host.Step(2);

        var own = panel.myRankingList!;
        Assert.Equal(place, own.textRank!.Content);
        Assert.Equal(value, own.textScore!.Content);
        // Complete gives the player's own entry the name "server name" and country "xx", so "Mia"
        // and "jp" can just come from the device's Data.
        Assert.Equal("Mia", own.textName!.Content);
        Assert.Equal("jp", own.imageFlag!.Sprite!.Name);
    }

    /// <summary>
    /// A medal of 0 means that none is lit, and a null place means that the place text is hidden.
    /// Place 2 with 340 lights the second medal, while place 2 with 0 gets no medal and a dash.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 1, null)]
    [InlineData(2, 340, 2, null)]
    [InlineData(3, 1, 3, null)]
    [InlineData(2, 0, 0, "-")]
    [InlineData(4, 100, 0, "4")]
    [InlineData(40, 7, 0, "40")]
    public void Places_one_to_three_with_a_value_show_a_medal_and_others_their_place(int rank, int score, int medal, string? place)
    {
        var row = panel.rankingLists[0];
        // SetList is called on a row directly, without opening the panel, and also has to switch
        // on the row, which starts hidden.
        row.SetList(rank, null, "Bo", score);

        for (var i = 0; i < 3; i++)
        {
            // medal[i] belongs to place i + 1, so this checks that the right medal is lit and that
            // the other two are dark.
            Assert.Equal(medal == i + 1, row.medal[i].GameObject.ActiveSelf);
        }

        Assert.Equal(place is not null, row.textRank!.GameObject.ActiveSelf);
        if (place is not null)
        {
            Assert.Equal(place, row.textRank.Content);
        }

        Assert.True(row.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Letter case is ignored, as "US" shows, but spaces are not trimmed: " us" falls back to the
    /// default flag just as an unknown, empty or null country does.
    /// </summary>
    [Theory]
    [InlineData("kr", "kr")]
    [InlineData("us", "us")]
    [InlineData("US", "us")]
    [InlineData("un", "un")]
    [InlineData("zz", RankingArt.DefaultFlag)]
    [InlineData("", RankingArt.DefaultFlag)]
    [InlineData(" us", RankingArt.DefaultFlag)]
    [InlineData(null, RankingArt.DefaultFlag)]
    public void A_country_shows_its_own_flag_or_the_default_one(string? country, string flag)
    {
        var list = Entries(1);
        // Entries fills in "kr", so the country under test has to replace it before the list is
        // handed over.
        list[0].countryName = country;
        Complete(list, Entries(1), mine: (1, 1), mineTurn: (1, 1));
        Open();
        app.Host.Step(2);
        Assert.Equal(flag, panel.rankingLists[0].imageFlag!.Sprite!.Name);
    }

    [Fact]
    public void Without_a_network_the_indicator_turns_over_an_unchanged_panel_and_the_other_tab_tries_again()
    {
        Complete(Entries(4), Entries(8), mine: (1, 1), mineTurn: (1, 1));
        Open();
        app.Host.Step(2);
        Assert.Equal(4, ShownRows());

        online = false;
        panel.ClickTap(1);
        app.Host.Step(10);
        // tapNum moves to the tapped tab even without a network, while the label, arrow and rows
        // stay those of tab 0. The panel then shows one tab and remembers another.
        Assert.Equal(1, panel.tapNum);
        Assert.True(panel.canvasGroupLoading!.GameObject.ActiveSelf);
        Assert.Equal(Color.White, panel.textMenu[0].Color);
        Assert.True(panel.tapArrow[0].ActiveSelf);
        Assert.True(panel.content!.ActiveSelf);
        Assert.Equal(4, ShownRows());

        online = true;
        // Since tapNum is 1 by now, tapping 0 counts as a change and is not ignored as a repeated
        // tap. Tapping 1 after that loads the board that could not be shown before.
        panel.ClickTap(0);
        app.Host.Step(2);
        Assert.Equal(4, ShownRows());
        panel.ClickTap(1);
        app.Host.Step(2);
        Assert.Equal(8, ShownRows());
    }

    [Fact]
    public void Escape_closes_the_panel_and_the_home_screen_fades_back()
    {
        Complete(Entries(2), Entries(2), mine: (1, 1), mineTurn: (1, 1));
        Open();
        app.Host.Step(2);

        app.Host.PressBack();
        app.Host.Step();
        // isOpen drops on the frame that handles the back press, but the object stays active until
        // its fade ends, so the hidden state is checked half a second later.
        Assert.False(panel.isOpen);
        Assert.Equal(1, app.Audio.CountPlayed(Sound.sound_common_btn_close));
        app.Host.RunFor(0.5f);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(1f, panel.canvasGroupHome!.Alpha, 3);

        // A second back with the panel closed does nothing more to it.
        app.Host.PressBack();
        app.Host.Step();
        Assert.Equal(1, app.Audio.CountPlayed(Sound.sound_common_btn_close));
    }

    [Fact]
    public void A_failed_load_stops_the_indicator_and_the_next_opening_asks_again()
    {
        // The server's handler captures this variable, so changing it later turns the same server
        // from failing to answering.
        var failing = true;
        using var server = new RawHttpServer(request => failing
            ? RawReply.Answer("""{"header":{"resultCode":500,"resultMessage":"server error","isSuccessful":false},"transactionId":1}""", status: 500)
            : RawReply.Answer(request.Target.Contains("userId=", StringComparison.Ordinal)
                ? """{"header":{"isSuccessful":true},"userInfo":{"rank":2,"score":70,"extra":"jp|Mia"}}"""
                : """{"header":{"isSuccessful":true},"userInfosByRange":{"userInfos":[{"rank":1,"score":90,"extra":"us|Bo"},{"rank":2,"score":70,"extra":"jp|Mia"}]}}"""));
        CloseSilentServer(); // the home screen's waiting requests end, so only this test's own are in flight
        OnlineFixture.UseServer(server.BaseAddress);
        manager.GetRankingData();
        Open();
        Assert.True(panel.canvasGroupLoading!.GameObject.ActiveSelf);

        // The requests here are real, so the static StepUntil is used: it lets their transport
        // finish between frames, and game time does not run into the client's time limit.
        Assert.True(OnlineFixture.StepUntil(app.Host, () => manager.isDataLoadFailed));
        app.Host.RunFor(0.3f);
        Assert.False(panel.canvasGroupLoading.GameObject.ActiveSelf);
        // The list is shown even after a failure, so the player is not left with an endless
        // indicator; isDataLoadComplete stays false, which lets the next opening ask again.
        Assert.True(panel.content!.ActiveSelf);
        Assert.False(manager.isDataLoadComplete);

        failing = false;
        panel.Close();
        app.Host.RunFor(0.5f);
        // The test does not call GetRankingData this time. The data can arrive just because
        // opening the panel after a failed load sends the requests itself.
        Open();
        Assert.True(OnlineFixture.StepUntil(app.Host, () => manager.isDataLoadComplete && ShownRows() == 2));
        app.Host.RunFor(0.3f);
        Assert.False(panel.canvasGroupLoading.GameObject.ActiveSelf);
    }

    [Fact]
    public void Reopening_after_closing_a_waiting_tab_starts_it_again()
    {
        // No data is there yet, so the panel is closed in the middle of its wait. A second opening
        // that took the tab as already shown would leave the list hidden for good.
        Open();
        app.Host.Step(5);
        panel.Close();
        app.Host.RunFor(0.5f);
        Assert.False(panel.GameObject.ActiveSelf);

        Open();
        Complete(Entries(6), Entries(2), mine: (1, 1), mineTurn: (1, 1));
        app.Host.Step(2);
        Assert.Equal(6, ShownRows());
        Assert.True(panel.content!.ActiveSelf);
    }

    [Fact]
    public void The_home_ranking_button_opens_the_panel_and_the_wheel_scrolls_its_list()
    {
        // One hundred rows make the list far longer than its view, so there is room to scroll.
        Complete(Entries(100), Entries(1), mine: (1, 1), mineTurn: (1, 1));
        var button = app.Host.Context.Scenes.Find("Ranking button")!.GetComponent<RectTransform>()!.ScreenRect;
        // The click goes through the pointer at the button's place on screen, which also tests
        // that the button is wired up and not covered.
        app.Host.Click(button.Center.X, button.Center.Y);
        app.Host.RunFor(0.5f);
        Assert.True(panel.isOpen);
        Assert.Equal(100, ShownRows());

        var list = panel.scrollView!.GetComponent<RectTransform>()!.ScreenRect;
        // The wheel acts on what lies under the pointer, so the pointer is moved over the list
        // first.
        app.Host.PointerMove(list.Center.X, list.Center.Y);
        app.Host.Scroll(-3f);
        // The view is also at rest before the scroll begins, so the offset must have left 0 as
        // well for the wait to mean that the movement is over.
        Assert.True(app.Host.StepUntil(() => panel.scrollView.IsAtRest && panel.scrollView.Offset > 0f, 120));
        // Each wheel step moves the list by two rows, so three steps give 3 * 2 = 6 row steps,
        // compared to one decimal.
        Assert.Equal(3 * 2 * RankingPanelBuilder.RowStep, panel.scrollView.Offset, 1);

        // The rows are drawn clipped to the list.
        var frame = app.Host.BuildFrame();
        Assert.Contains(frame.Commands.ToArray(), c => c.Kind == DrawKind.ClipBegin && c.Size == new System.Numerics.Vector2(list.Width, list.Height));
    }

    /// <summary>
    /// May be called more than once; the server is disposed on the first call and later calls do
    /// nothing.
    /// </summary>
    private void CloseSilentServer()
    {
        if (!silentClosed)
        {
            silentClosed = true;
            silent.Dispose();
        }
    }

    [Fact]
    public void The_web_button_opens_the_selected_board_s_page_on_the_server_in_use_without_its_key()
    {
        var opened = new List<string>();
        // Replaces the engine's way of opening links, so addresses are collected and no browser
        // starts. Returning true reports the link as opened.
        app.Host.Context.UrlOpener = uri =>
        {
            opened.Add(uri.AbsoluteUri);
            return true;
        };
        var published = OnlineAddresses.PublishedIn(app.Host.Context);
        // The constructor already pointed the game at the silent server, so empty addresses are
        // published to get the state without a server.
        published.Addresses = new OnlineAddresses();
        Open();
        var button = app.Host.Context.Scenes.Find("Open in browser button")!.GetComponent<RectTransform>()!.ScreenRect;
        app.Host.Click(button.Center.X, button.Center.Y);
        Assert.Empty(opened); // no server yet: nothing to open

        published.Addresses = new OnlineAddresses { LeaderboardHost = "http://127.0.0.1:40123/", LeaderboardAppKey = "SecretKey0000001" };
        app.Host.Click(button.Center.X, button.Center.Y);
        // The page number is the tab index plus one, so tab 0 opens boards/1 and tab 1 opens
        // boards/2. The tab stays selected when the host changes below, which gives boards/2 there
        // too.
        panel.ClickTap(1);
        app.Host.Click(button.Center.X, button.Center.Y);
        published.Addresses = new OnlineAddresses { LeaderboardHost = "https://boards.example.org/", LeaderboardAppKey = "SecretKey0000001" };
        app.Host.Click(button.Center.X, button.Center.Y);

        // Comparing the whole addresses also proves that the key is in none of them.
        Assert.Equal(["http://127.0.0.1:40123/boards/1", "http://127.0.0.1:40123/boards/2", "https://boards.example.org/boards/2"], opened);
    }

    /// <summary>
    /// Runs 0.3 s of game time after opening, enough for the home screen to fade out and for the
    /// panel to take up data that is already complete.
    /// </summary>
    private void Open()
    {
        panel.Open();
        app.Host.RunFor(0.3f);
    }

    private int ShownRows() => panel.rankingLists.Count(r => r.GameObject.ActiveSelf);

    /// <summary>
    /// Stands in for a finished load by writing the results straight into the manager. It renames
    /// the entries of the lists it is given to their board plus place minus one, so the entry at
    /// index 0 of the score board becomes "score-0". isDataLoadComplete is set last, once both
    /// boards and both own entries are in place.
    /// </summary>
    private void Complete(List<BrickVolley.Game.Ranking.Ranking> scores, List<BrickVolley.Game.Ranking.Ranking> turns, (int Rank, int Score) mine, (int Rank, int Score) mineTurn)
    {
        foreach (var e in scores)
        {
            e.userName = "score-" + (e.rank - 1);
        }

        foreach (var e in turns)
        {
            e.userName = "turn-" + (e.rank - 1);
        }

        manager.rankingScore = scores;
        manager.rankingTurn = turns;
        manager.rankingMyScore = new BrickVolley.Game.Ranking.Ranking { rank = mine.Rank, score = mine.Score, countryName = "xx", userName = "server name" };
        manager.rankingMyTurn = new BrickVolley.Game.Ranking.Ranking { rank = mineTurn.Rank, score = mineTurn.Score, countryName = "xx", userName = "server name" };
        manager.isDataLoadComplete = true;
    }

    /// <summary>
    /// Places run from 1 to count and scores fall from 9,999, so the list is in ranking order and
    /// no value is 0. A count of 0 gives an empty list.
    /// </summary>
    private static List<BrickVolley.Game.Ranking.Ranking> Entries(int count) =>
        [.. Enumerable.Range(1, count).Select(i => new BrickVolley.Game.Ranking.Ranking { rank = i, score = 10_000 - i, countryName = "kr", userName = "p" + i })];
}
