/*
 * Drives the nickname prompt of the home scene with typed keys and clicks on a headless host, then
 * checks the panel, the toast and the stored Data.NickName. Each test builds its own ShellApp and
 * calls AtHome; with no nickname stored, the panel comes up with its text field already focused.
 * Input is followed by at least one frame before its effect on the field is read. The last test
 * adds an embedded leaderboard server in a temporary folder and follows the registration from the
 * OK button to the reloaded boards.
 */
using System.Text.Json;
using BrickVolley.Game.Ranking;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Shell.Scenes;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Ranking;
using BrickVolley.Leaderboard;

namespace BrickVolley.Game.Tests.Shell;

public sealed class NickNameTests
{
    /// <summary>
    /// The markup case keeps the letters colorredxcolor, 14 in all, and is cut after the twelfth to
    /// colorredxcol. In the second case ë is a letter but not ASCII, so it goes along with the
    /// underscore and the exclamation mark.
    /// </summary>
    [Theory]
    [InlineData("Ab c-1", "Abc1")]
    [InlineData("Zoë_99!", "Zo99")]
    [InlineData("<color=red>x</color>", "colorredxcol")]
    [InlineData("ABCDEFGHIJKLMNOP", "ABCDEFGHIJKL")]
    public void Typing_keeps_only_ascii_letters_and_digits_up_to_twelve(string typed, string kept)
    {
        using var shell = new ShellApp().AtHome();
        var field = shell.NickName!.textNickInput!;
        Assert.True(field.IsFocused);
        // One character per frame sends each key through the filter by itself. Once twelve are
        // kept, later keys are dropped and the start of the name stays.
        foreach (var c in typed)
        {
            shell.Host.Type(c.ToString());
            shell.Host.Step();
        }

        Assert.Equal(kept, field.Text);
        // Typing alone must not save anything; the name is stored only on confirmation.
        Assert.Equal(string.Empty, Data.NickName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_nickname_shorter_than_three_is_refused_with_a_toast_and_the_panel_stays(bool byEnter)
    {
        using var shell = new ShellApp().AtHome();
        var panel = shell.NickName!;
        shell.Host.Type("ab");
        shell.Host.Step();
        // Enter and the OK button must end in the same refusal. Two letters is one below the
        // minimum.
        if (byEnter)
        {
            shell.Host.PressEnter();
            shell.Host.Step();
        }
        else
        {
            shell.Click("OK button");
        }

        Assert.Equal(PanelNickName.ShortToast, CommonUI.instance!.textToast!.Content);
        Assert.Equal(string.Empty, Data.NickName);
        Assert.False(panel.IsDestroyed);

        // The keyboard stays with the field: the next letter lengthens the name.
        shell.Host.Step();
        shell.Host.Type("c");
        shell.Host.Step();
        Assert.Equal("abc", panel.textNickInput!.Text);
    }

    [Fact]
    public void The_panel_rises_while_the_field_is_edited_and_settles_when_editing_ends()
    {
        using var shell = new ShellApp().AtHome();
        var panel = shell.NickName!;
        // The field has focus from the start, so the panel rises without a click; 0.3 s is enough
        // for the move to finish.
        shell.Host.RunFor(0.3f);
        Assert.Equal(PanelNickName.EditingY, panel.myPanel!.AnchoredPosition.Y, 1);

        // A press on the dimmer outside the panel takes the keyboard away.
        shell.Host.Click(5f, 5f);
        shell.Host.RunFor(0.3f);
        Assert.False(panel.textNickInput!.IsFocused);
        Assert.Equal(0f, panel.myPanel.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Closing_the_panel_stores_nothing_and_the_next_home_screen_asks_again()
    {
        using var shell = new ShellApp().AtHome();
        // Seven letters would pass the length check, so the empty store below comes from closing
        // and not from a refusal.
        shell.Host.Type("Someone");
        shell.Host.Step();
        shell.Click("Close button");
        Assert.Null(shell.NickName);
        Assert.Equal(string.Empty, Data.NickName);

        // Passing through the play scene makes the home scene load afresh, and the still empty
        // nickname brings the panel back.
        shell.App.LoadThroughManager(World.scene_play);
        shell.App.LoadThroughManager(World.scene_home);
        Assert.NotNull(shell.NickName);
    }

    [Fact]
    public async Task OK_stores_the_name_removes_the_panel_and_registers_turn_then_score_on_the_server_before_reloading()
    {
        var folder = Directory.CreateTempSubdirectory("bv-nickname-").FullName;
        var server = await EmbeddedLeaderboardServer.StartAsync(folder);
        try
        {
            // From here on the engine runs on this thread: nothing is awaited until it is gone.
            using var shell = new ShellApp();
            // The local server's address and key are set before AtHome, so the home scene already
            // starts with them.
            OnlineAddresses.Current = new OnlineAddresses { LeaderboardHost = server.BaseAddress, LeaderboardAppKey = server.AppKey };
            shell.AtHome();
            Data.CountryCode = "de";
            shell.Host.Type("abc");
            shell.Host.Step();
            shell.Click("OK button");

            Assert.Equal("abc", Data.NickName);
            Assert.Equal(PanelNickName.SuccessToast, CommonUI.instance!.textToast!.Content);
            Assert.Null(shell.NickName);
            Assert.Null(shell.Host.Context.Scenes.Find(NickNamePanelBuilder.TemplateName));

            // Watch the boards from outside while the game runs: the turn entry must appear before the score entry.
            var ranking = RankingManager.Instance!;
            using var http = new HttpClient();
            var seen = new List<string>();
            // The frame limit turns a stalled registration into a failed assertion instead of an
            // endless loop.
            for (var frame = 0; frame < 3000 && !ranking.isDataLoadComplete; frame++)
            {
                OnlineFixture.WaitForTransport();
                shell.Host.Step();
                // The turn board is asked first, so a frame in which both entries have appeared is
                // noted as turn, then score. Score comes first in the list only if its entry is
                // found while the turn entry was not.
                foreach (var (board, name) in new[] { (2, "turn"), (1, "score") })
                {
                    if (!seen.Contains(name) && HasEntry(http, server, board, ranking.UserId))
                    {
                        seen.Add(name);
                    }
                }
            }

            Assert.Equal(["turn", "score"], seen);
            Assert.True(ranking.isDataLoadComplete, "the boards were not reloaded after the registration");
            // Registration enters the new player with zero on both boards; the country set before
            // OK comes back with the score entry.
            Assert.Equal(("abc", "de", 0), (ranking.rankingMyScore!.userName, ranking.rankingMyScore.countryName, ranking.rankingMyScore.score));
            Assert.Equal(("abc", 0), (ranking.rankingMyTurn!.userName, ranking.rankingMyTurn.score));
            Assert.Contains(ranking.rankingScore, r => r.userName == "abc");
        }
        finally
        {
            // The shell is disposed at the end of the try block, so the game is gone before the
            // server stops, and the server has stopped before its folder is deleted.
            await server.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Asks synchronously, because the caller must stay on the engine's thread. An answer without a
    /// userInfo object, or with one that has no score, counts as no entry.
    /// </summary>
    private static bool HasEntry(HttpClient http, EmbeddedLeaderboardServer server, int board, string userId)
    {
        var address = new Uri($"{server.LeaderboardAddress}factors/{board}/users?userId={Uri.EscapeDataString(userId)}&transactionid=1&ispast=false");
        using var response = http.Send(new HttpRequestMessage(HttpMethod.Get, address));
        using var body = JsonDocument.Parse(response.Content.ReadAsStream());
        var answer = body.RootElement;
        // The kind is checked before looking for score because TryGetProperty throws on a JSON
        // value that is not an object.
        return answer.TryGetProperty("userInfo", out var info) && info.ValueKind == JsonValueKind.Object && info.TryGetProperty("score", out _);
    }
}
