using System.Globalization;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Game.Play.Autoplay;

namespace BrickVolley;

/// <summary>
/// "--simulate [--games N] [--seed S] [--no-continue]": plays N seeded games headless with the autoplayer and
/// prints how far they got, for balance checks. No window is opened and nothing is stored.
/// </summary>
internal static class SimulateCommand
{
    public const string Option = "--simulate";

    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (Array.IndexOf(args, Option) < 0)
        {
            return false;
        }

        var games = ReadInt(args, "--games") ?? 100;
        var seed = ReadInt(args, "--seed") ?? 7;
        var takeContinue = Array.IndexOf(args, "--no-continue") < 0;
        if (games <= 0)
        {
            Console.Error.WriteLine("--games needs a positive number");
            exitCode = 64;
            return true;
        }

        // The game logs every game over and analytics event; a thousand games of that would bury the summary.
        Log.ConsoleEnabled = false;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Autoplaying {games} games, seed {seed}, continue {(takeContinue ? "taken" : "declined")}"));
        AutoPlayReport.Print(games, seed, takeContinue, Console.Out);
        return true;
    }

    private static int? ReadInt(string[] args, string name)
    {
        var index = Array.IndexOf(args, name);
        return index >= 0 && index + 1 < args.Length
            && int.TryParse(args[index + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;
    }
}
