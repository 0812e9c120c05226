/*
 * Compares the percentiles and survival curve of AutoPlayStats with values worked out directly
 * from the same games. The games are random but seeded, and are added one by one before anything
 * is read.
 */
using BrickVolley.Game.Play.Autoplay;

namespace BrickVolley.Game.Tests.Simulation;

/// <summary>The run statistics read from histograms agree with the sorted list of games they replace.</summary>
public sealed class AutoPlayStatsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(200)]
    public void Percentiles_and_survival_match_the_sorted_games(int count)
    {
        // Seeding with the count gives each case the same games on every run.
        var random = new Random(count);
        var games = Enumerable.Range(0, count)
            .Select(_ => new AutoPlayGame(random.Next(1, 60), random.Next(0, 80) * 10, 1, 0, 1, false, false, 60))
            .ToArray();
        var stats = new AutoPlayStats();
        foreach (var game in games)
        {
            stats.Add(game);
        }

        var turns = games.Select(g => g.Turns).Order().ToArray();
        var scores = games.Select(g => g.Score).Order().ToArray();
        foreach (var percent in new[] { 0, 10, 25, 50, 75, 90, 99, 100 })
        {
            // Integer division picks the rank: with 7 games, 50 percent gives 350 / 100 = 3, the
            // fourth value, and 100 percent gives 7, held to the last index 6.
            var rank = Math.Min(count - 1, count * percent / 100);
            Assert.Equal(turns[rank], stats.TurnPercentile(percent));
            Assert.Equal(scores[rank], stats.ScorePercentile(percent));
        }

        var survival = stats.Survival();
        for (var turn = 1; turn <= turns[^1] + 1; turn++)
        {
            // The index is the turn, and the value is the share of games that reached it. The loop
            // goes one turn past the longest game, where the share is 0, so the array needs an
            // entry beyond that game's last turn.
            Assert.Equal(turns.Count(t => t >= turn) / (double)count, survival[Math.Min(turn, survival.Length - 1)], 12);
        }
    }
}
