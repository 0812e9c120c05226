using System.Globalization;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Game.Play.Autoplay;
using Spectre.Console;

namespace BrickVolley.Simulation;

/// <summary>
/// "--simulate [--games N] [--seed S] [--no-continue] [--jobs N] [--report DIR] [--compare A B] [--records DIR]": plays N seeded
/// games headless with the autoplayer on every core and summarises how far they got, for balance checks. Game i
/// is seeded from S and i alone, so the results do not depend on the number of workers. No window is opened and
/// nothing of the player's is touched. Exit code 64 for options it cannot use.
/// </summary>
internal static class SimulateCommand
{
    public const string Option = "--simulate";
    public const int ExitUsage = 64;

    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (Array.IndexOf(args, Option) < 0)
        {
            return false;
        }

        exitCode = Run(args, Console.Out);
        return true;
    }

    private static int Run(string[] args, TextWriter output)
    {
        var games = ReadLong(args, "--games") ?? 100;
        var seed = ReadLong(args, "--seed") ?? 7;
        var jobs = ReadLong(args, "--jobs") ?? Environment.ProcessorCount;
        var reportDirectory = ReadText(args, "--report");
        var recordsFolder = ReadText(args, "--records");
        if (recordsFolder is not null)
        {
            Directory.CreateDirectory(recordsFolder);
        }

        if (games <= 0 || jobs <= 0 || seed is < int.MinValue or > int.MaxValue || jobs > 1024)
        {
            Console.Error.WriteLine("--games and --jobs need positive numbers, --seed a 32-bit integer");
            return ExitUsage;
        }

        var defaults = new AutoPlayOptions((int)seed, TakeContinue: Array.IndexOf(args, "--no-continue") < 0);
        var compare = Array.IndexOf(args, "--compare");
        SimulationVariant? variantB = null;
        var variantA = new SimulationVariant(defaults.TakeContinue ? "base" : "continue=off", defaults);
        if (compare >= 0)
        {
            var problem = "missing";
            if (compare + 2 >= args.Length
                || !SimulationVariant.TryParse(args[compare + 1], defaults, out variantA, out problem)
                || !SimulationVariant.TryParse(args[compare + 2], defaults, out var parsedB, out problem))
            {
                Console.Error.WriteLine("--compare needs two variants, e.g. --compare base continue=off (" + problem + ")");
                return ExitUsage;
            }

            variantB = parsedB;
        }

        // The game logs every game over and analytics event; a million games of that would bury the summary.
        Log.ConsoleEnabled = false;
        var interactive = !Console.IsOutputRedirected && AnsiConsole.Profile.Capabilities.Interactive;
        var console = AnsiConsole.Console;
        var progress = new SimulationProgress(console, interactive, output);
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Autoplaying {games} games, seed {seed}, continue {(defaults.TakeContinue ? "taken" : "declined")}, {jobs} workers"));

        using var reportA = reportDirectory is null ? null : new SimulationReport(variantB is null ? reportDirectory : Path.Combine(reportDirectory, "a"));
        var outcomeA = SimulationRun.Play(variantA, games, (int)jobs, progress, reportA, recordsFolder);
        reportA?.Finish(outcomeA);
        if (variantB is null)
        {
            SimulationSummary.Write(outcomeA, console, interactive, output);
            ReportWritten(reportA, output);
            return 0;
        }

        using var reportB = reportDirectory is null ? null : new SimulationReport(Path.Combine(reportDirectory, "b"));
        var outcomeB = SimulationRun.Play(variantB, games, (int)jobs, progress, reportB);
        reportB?.Finish(outcomeB);
        SimulationSummary.Write(outcomeA, console, interactive, output);
        SimulationSummary.Write(outcomeB, console, interactive, output);
        SimulationCompare.Write(outcomeA, outcomeB, console, interactive, output, reportDirectory is null ? null : Path.Combine(reportDirectory, "compare.csv"));
        ReportWritten(reportA, output);
        ReportWritten(reportB, output);
        return 0;
    }

    private static void ReportWritten(SimulationReport? report, TextWriter output)
    {
        if (report is not null)
        {
            output.WriteLine("report: " + Path.Combine(Path.GetFullPath(report.Directory), "index.html"));
        }
    }

    private static long? ReadLong(string[] args, string name)
    {
        var text = ReadText(args, name);
        return text is not null && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;
    }

    private static string? ReadText(string[] args, string name)
    {
        var index = Array.IndexOf(args, name);
        return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
    }
}
