using BrickVolley.Engine.Hosting;
using BrickVolley.Game.Shell;

namespace BrickVolley.Game.Play.Autoplay;

/// <summary>
/// Plays a run of seeded games on several workers at once, each with a headless host of its own, and hands the
/// results to the caller in game order. Game i is seeded from the run's seed and i only
/// (<see cref="AutoPlaySeeds"/>), so the results are the same whatever the number of workers.
/// </summary>
public static class AutoPlayRun
{
    /// <summary>How many finished games may wait for an earlier one per worker, before that worker waits too.</summary>
    private const int AheadPerWorker = 32;

    /// <summary>
    /// Plays <paramref name="games"/> games with <paramref name="options"/> (its seed is the run's seed) on
    /// <paramref name="jobs"/> workers and calls <paramref name="onGame"/> on the calling thread for each game in
    /// index order. A worker's failure stops the run and is thrown here.
    /// </summary>
    public static void Run(long games, AutoPlayOptions options, int jobs, Action<long, AutoPlayGame> onGame, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(onGame);
        ArgumentOutOfRangeException.ThrowIfNegative(games);
        ArgumentOutOfRangeException.ThrowIfLessThan(jobs, 1);
        jobs = (int)Math.Min(jobs, Math.Max(1, games));
        using var results = new OrderedResults(jobs * AheadPerWorker);
        var workers = new Thread[jobs];
        for (var w = 0; w < jobs; w++)
        {
            workers[w] = new Thread(() => Work(games, options, results, cancel))
            {
                Name = "autoplay " + w,
                IsBackground = true,
            };
            workers[w].Start();
        }

        try
        {
            for (long i = 0; i < games; i++)
            {
                onGame(i, results.Take(i, cancel));
            }
        }
        finally
        {
            results.Stop();
            foreach (var worker in workers)
            {
                worker.Join();
            }
        }
    }

    private static void Work(long games, AutoPlayOptions options, OrderedResults results, CancellationToken cancel)
    {
        try
        {
            while (results.TryClaim(games, cancel, out var index))
            {
                // A host of its own per game: pools, physics bodies and stored records carried over from an
                // earlier game would make a game depend on which games its worker played before.
                using var host = new HeadlessHost();
                GameScenes.Register(host.Context);
                using var current = host.Context.MakeCurrent();
                var player = new AutoPlayer(host, options with { Seed = AutoPlaySeeds.ForGame(options.Seed, index) });
                results.Put(index, player.PlayGame());
            }
        }
#pragma warning disable CA1031 // Any failure of a worker ends the run; the caller rethrows it.
        catch (Exception failure)
#pragma warning restore CA1031
        {
            results.Fail(failure);
        }
    }
}
