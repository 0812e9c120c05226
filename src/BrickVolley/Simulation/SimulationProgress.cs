using System.Globalization;
using BrickVolley.Engine.Timing;
using Spectre.Console;
using Spectre.Console.Rendering;

namespace BrickVolley.Simulation;

/// <summary>
/// Shows how far a run has got: a live bar (games done, rate, time left) on a terminal, and a plain line at each
/// tenth of the run when the output goes to a file or a pipe. Runs that end within a second show nothing.
/// </summary>
internal sealed class SimulationProgress(IAnsiConsole console, bool interactive, TextWriter plain)
{
    /// <summary>Runs <paramref name="work"/>, which calls its argument once per finished game.</summary>
    public void Run(string name, long games, Action<Action> work)
    {
        if (interactive)
        {
            console.Progress()
                .AutoClear(true)
                .Columns(
                    new TaskDescriptionColumn(),
                    new ProgressBarColumn(),
                    new PercentageColumn(),
                    new GamesDoneColumn(),
                    new GamesRateColumn(),
                    new RemainingTimeColumn())
                .Start(context =>
                {
                    var task = context.AddTask(Markup.Escape(name), maxValue: games);
                    work(() => task.Increment(1));
                });
            return;
        }

        var started = WallClock.Provider.GetTimestamp();
        long done = 0;
        var nextTenth = 1;
        work(() =>
        {
            done++;
            if (done * 10 < games * nextTenth)
            {
                return;
            }

            nextTenth++;
            var seconds = WallClock.Provider.GetElapsedTime(started).TotalSeconds;
            if (seconds >= 1.0 && done < games)
            {
                var rate = done / seconds;
                plain.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"  {name}: {done}/{games} games, {rate:0.0} games/s, about {(games - done) / rate:0} s left"));
            }
        });
    }

    private sealed class GamesDoneColumn : ProgressColumn
    {
        public override IRenderable Render(RenderOptions options, ProgressTask task, TimeSpan deltaTime) =>
            new Text(string.Create(CultureInfo.InvariantCulture, $"{task.Value:0}/{task.MaxValue:0} games"));
    }

    private sealed class GamesRateColumn : ProgressColumn
    {
        public override IRenderable Render(RenderOptions options, ProgressTask task, TimeSpan deltaTime) =>
            new Text(string.Create(CultureInfo.InvariantCulture, $"{task.Speed ?? 0:0.0} games/s"), new Style(Color.Grey));
    }
}
