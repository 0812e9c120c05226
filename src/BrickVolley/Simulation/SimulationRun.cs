using System.Globalization;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;

namespace BrickVolley.Simulation;

/// <summary>One run's outcome: its statistics, how long it took in real time and on how many workers.</summary>
internal sealed record SimulationOutcome(SimulationVariant Variant, AutoPlayStats Stats, TimeSpan Elapsed, int Jobs)
{
    public double GamesPerSecond => Stats.Games / Math.Max(Elapsed.TotalSeconds, 1e-9);

    public double TimesRealTime => Stats.GameSeconds / Math.Max(Elapsed.TotalSeconds, 1e-9);
}

/// <summary>Plays one variant's games on every worker, feeding each game in order to the progress and the report.</summary>
internal static class SimulationRun
{
    /// <param name="recordsFolder">When given, each finished game's record is written there as game-&lt;index&gt;.bvr.</param>
    public static SimulationOutcome Play(
        SimulationVariant variant, long games, int jobs, SimulationProgress progress, SimulationReport? report, string? recordsFolder = null)
    {
        var stats = new AutoPlayStats();
        // The run's speed in real seconds is the one wall-clock reading it takes.
        var started = WallClock.Provider.GetTimestamp();
        progress.Run(variant.Name, games, advance =>
            AutoPlayRun.Run(games, variant.Options, jobs, (index, game) =>
            {
                stats.Add(game);
                report?.Add(index, AutoPlaySeeds.ForGame(variant.Options.Seed, index), game);
                if (recordsFolder is not null && game.Record is { } record)
                {
                    File.WriteAllBytes(
                        Path.Combine(recordsFolder, string.Create(CultureInfo.InvariantCulture, $"game-{index:D6}{GameRecordFormat.Extension}")),
                        GameRecordWriter.Encode(record));
                }

                advance();
            }));
        return new SimulationOutcome(variant, stats, WallClock.Provider.GetElapsedTime(started), jobs);
    }
}
