using System.Net;
using System.Net.Sockets;
using System.Text;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Ranking;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Ranking;

/// <summary>The result screen's uploads over real HTTP: to a server that never answers, and to the game's own leaderboard server.</summary>
[Collection(AppStateCollection.Name)]
public sealed class ResultUploadTests
{
    [Fact]
    public void A_server_that_never_answers_leaves_the_buttons_shown_and_the_turns_never_sent()
    {
        using var silent = new SilentServer();
        var previous = OnlineAddresses.Current;
        OnlineAddresses.Current = new OnlineAddresses { LeaderboardHost = silent.BaseAddress, LeaderboardAppKey = "KEY0123456789ABC" };
        try
        {
            using var app = new AppHost(true, World.scene_home, World.scene_play);
            Data.BestScore = 100;
            app.Manager.score = 300;
            app.Manager.turn = 20;
            app.LoadNow(World.scene_result);
            var panel = app.Host.Context.Scenes.FindObjectOfType<PanelResult>()!;

            // One score upload at the start, one from the presentation.
            Assert.True(OnlineBoards.StepUntil(app.Host, () => silent.RequestLines.Count >= 2 && panel.IsPresentationDone), "the score uploads never reached the server");

            // Past the client's 10 s limit: both uploads have failed, silently.
            app.Host.RunFor(12f);
            Assert.True(panel.IsUploadPending);
            Assert.Equal(1f, panel.buttonHome!.Transform.LocalScale.X, 3);
            Assert.Equal(1f, panel.buttonPlay!.Transform.LocalScale.X, 3);
            Assert.Equal(2, silent.RequestLines.Count(l => l.Contains("/factors/1/users/", StringComparison.Ordinal)));
            Assert.DoesNotContain(silent.RequestLines, l => l.Contains("/factors/2/", StringComparison.Ordinal));
            Assert.Contains("/factors/1/", NetworkManager.Instance!.requestWrapper!.url, StringComparison.Ordinal);
        }
        finally
        {
            OnlineAddresses.Current = previous;
        }
    }

    [Fact]
    public void A_result_puts_the_score_and_turns_on_both_boards_with_the_stored_country_and_name()
    {
        using var boards = OnlineBoards.Start();
        using var app = new AppHost(true, World.scene_home, World.scene_play);
        Data.NickName = "Mia";
        Data.CountryCode = "jp";
        Data.BestScore = 100;
        app.Manager.score = 4321;
        app.Manager.turn = 33;
        app.LoadNow(World.scene_result);
        var panel = app.Host.Context.Scenes.FindObjectOfType<PanelResult>()!;
        Assert.True(OnlineBoards.StepUntil(app.Host, () => panel.IsPresentationDone && !panel.IsUploadPending));

        // Let the turn uploads land, then read both boards back through the manager.
        var manager = RankingManager.Instance!;
        Assert.True(OnlineBoards.StepUntil(app.Host, () => NetworkManager.Instance!.WaitingCount == 0));
        manager.GetRankingData();
        Assert.True(OnlineBoards.StepUntil(app.Host, () => manager.isDataLoadComplete), "the boards never loaded");

        Assert.Equal((1, 4321, "jp", "Mia"), (manager.rankingMyScore!.rank, manager.rankingMyScore.score, manager.rankingMyScore.countryName, manager.rankingMyScore.userName));
        Assert.Equal((1, 33), (manager.rankingMyTurn!.rank, manager.rankingMyTurn.score));
        Assert.Single(manager.rankingScore);
        Assert.Single(manager.rankingTurn);
        Assert.Equal(4321, Data.BestScore);
    }

    /// <summary>Accepts connections on the loopback, keeps each request's first line and never answers.</summary>
    private sealed class SilentServer : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly List<TcpClient> clients = [];
        private readonly Lock gate = new();
        private readonly List<string> lines = [];

        public SilentServer()
        {
            listener.Start();
            _ = AcceptAsync();
        }

        public string BaseAddress => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/";

        public IReadOnlyList<string> RequestLines
        {
            get
            {
                lock (gate)
                {
                    return [.. lines];
                }
            }
        }

        public void Dispose()
        {
            listener.Stop();
            lock (gate)
            {
                foreach (var client in clients)
                {
                    client.Dispose();
                }
            }
        }

        private async Task AcceptAsync()
        {
            try
            {
                while (true)
                {
                    var client = await listener.AcceptTcpClientAsync();
                    lock (gate)
                    {
                        clients.Add(client);
                    }

                    _ = ReadFirstLineAsync(client);
                }
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                // Stopped.
            }
        }

        private async Task ReadFirstLineAsync(TcpClient client)
        {
            try
            {
                using var reader = new StreamReader(client.GetStream(), Encoding.ASCII, leaveOpen: true);
                var line = await reader.ReadLineAsync();
                if (line is not null)
                {
                    lock (gate)
                    {
                        lines.Add(line);
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // The client gave up.
            }
        }
    }
}
