using System.Globalization;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Hosting;
using BrickVolley.Game.Play;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Pools;
using BrickVolley.Game.Shell;
using Xunit.Abstractions;

namespace BrickVolley.Game.Tests.Soak;

/// <summary>
/// Reliability: the autoplayer plays seeded games headless until thousands of volleys have been fired. Every
/// volley must end, no ball may leave the walls, nothing may be logged as an error, and the ball pool must stop
/// growing once it holds the largest volley.
/// </summary>
public sealed class AutoPlaySoakTests(ITestOutputHelper output)
{
    /// <summary>Volleys to play; raise it with BRICKVOLLEY_SOAK_VOLLEYS for a longer run.</summary>
    private static int VolleyTarget =>
        int.TryParse(Environment.GetEnvironmentVariable("BRICKVOLLEY_SOAK_VOLLEYS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 2000;

    [Fact]
    public void Seeded_games_play_thousands_of_volleys_without_a_fault()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        GameScenes.Register(host.Context);
        using var current = host.Context.MakeCurrent();
        var player = new AutoPlayer(host, new AutoPlayOptions(Seed: 20261223));
        var escapes = 0;
        var largestBallPool = 0;
        player.FrameStepped = () =>
        {
            escapes += CountEscapedBalls();
            largestBallPool = Math.Max(largestBallPool, BallPoolSize());
        };

        var games = new List<AutoPlayGame>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var volleys = 0;
        var poolGrewPastNeed = 0;
        while (volleys < VolleyTarget)
        {
            var game = player.PlayGame();
            games.Add(game);
            volleys += game.Volleys;
            // Ten balls are made in advance; beyond that the pool may only grow to the largest volley so far.
            if (largestBallPool > Math.Max(10, player.LargestVolley))
            {
                poolGrewPastNeed++;
            }

            largestBallPool = 0;
        }

        var summary = AutoPlayReport.Summarise(games, watch.Elapsed);
        output.WriteLine(summary);
        Assert.Equal(0, escapes);
        Assert.Equal(0, poolGrewPastNeed);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.All(games, g => Assert.True(g.Turns >= 1));
    }

    /// <summary>Balls in flight outside the walls, the floor or the ceiling (a little slack for the radius).</summary>
    private static int CountEscapedBalls()
    {
        var player = Player.instance;
        if (player is null)
        {
            return 0;
        }

        var escaped = 0;
        const float slack = 0.01f;
        foreach (var ball in player.activeBall)
        {
            var p = ball.Transform.Position;
            if (MathF.Abs(p.X) > PlayLayout.HalfWidth + slack
                || p.Y > PlayLayout.TopWall + slack
                || p.Y < PlayLayout.BottomLine - 1f
                || float.IsNaN(p.X) || float.IsNaN(p.Y))
            {
                escaped++;
            }
        }

        return escaped;
    }

    private static int BallPoolSize() =>
        CtrPool.instance?.pBall is { } template && PoolManager.Pools.TryGetValue(template, out var pool) ? pool.totalCount : 0;
}
