/*
 * Shows that static entry points such as Data, GameConfig, GameRandom and the manager instances
 * answer for the current host and not for the whole process. The first test switches between two
 * hosts on one thread, and the second plays the same seeded game on two threads at once. Creating
 * a host makes it current, and MakeCurrent brings an earlier one back for the length of a using
 * block.
 */
using BrickVolley.Engine.Hosting;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Services;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.PlayUi;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Shell;

/// <summary>Each host owns its run: managers, records, configuration, analytics and chance are never shared.</summary>
public sealed class SideBySideRunTests
{
    [Fact]
    public void Two_hosts_on_one_thread_keep_their_own_managers_records_config_analytics_and_chance()
    {
        using var first = new AppHost(false, "Start");
        var firstEvents = new RecordingAnalytics(first.Host.Context);
        first.LoadNow("Start");
        Data.BestScore = 100;
        GameConfig.Current = new GameConfigValues { UrlApp = "https://first.test/" };
        // Both hosts get seed 5, but this one draws nothing until it is current again. Its first
        // draw can equal the second host's first draw only if that draw did not advance this
        // generator.
        GameRandom.Seed(5);
        var firstField = GameRandom.Field;
        var firstManager = PlayManager.Instance;
        var firstSound = SoundManager.Instance;

        using var second = new AppHost(false, "Start");
        second.LoadNow("Start");
        Assert.NotSame(firstManager, PlayManager.Instance);
        Assert.NotSame(firstSound, SoundManager.Instance);
        // The new host starts from the defaults, although 100 and another address were set under
        // the first one.
        Assert.Equal((0, GameConfig.DefaultUrlApp), (Data.BestScore, World.url_app));
        Assert.NotSame(firstField, GameRandom.Field);
        // Raised while the second host is current, so the first host's recorder must stay empty.
        World.SetEvent(World.Key_Home_ClickPlay);
        GameRandom.Seed(5);
        var secondDraw = GameRandom.Field.Next();

        using (first.Host.Context.MakeCurrent())
        {
            Assert.Same(firstManager, PlayManager.Instance);
            Assert.Same(firstSound, SoundManager.Instance);
            Assert.Equal((100, "https://first.test/"), (Data.BestScore, World.url_app));
            Assert.Equal(secondDraw, GameRandom.Field.Next());
        }

        Assert.Empty(firstEvents.Events);
        Assert.Null(Analytics.Sink);
    }

    [Fact]
    public void Seeded_games_on_two_threads_at_once_play_as_the_same_game_alone()
    {
        const int seed = 20261226;
        var alone = PlayOne(seed);

        var together = new AutoPlayGame[2];
        // An exception that escapes a thread would end the test process, so each thread keeps its
        // own in its slot.
        var faults = new Exception?[together.Length];
        var threads = Enumerable.Range(0, together.Length)
            .Select(i => new Thread(() =>
            {
                try
                {
                    together[i] = PlayOne(seed);
                }
                catch (Exception ex)
                {
                    faults[i] = ex;
                }
            }))
            .ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        // Checked before the games, so a failed thread reports its exception and not just a
        // missing result.
        Assert.All(faults, Assert.Null);
        Assert.Equal([alone, alone], together);
    }

    private static AutoPlayGame PlayOne(int seed)
    {
        // The host is created on the thread that plays, so each thread has its own current
        // context. The game is finished before the host is disposed.
        using var host = new HeadlessHost();
        GameScenes.Register(host.Context);
        return new AutoPlayer(host, new AutoPlayOptions(seed, MaxTurns: 40)).PlayGame();
    }
}
