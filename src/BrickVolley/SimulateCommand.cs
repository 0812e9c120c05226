using System.Globalization;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;

namespace BrickVolley;

/// <summary>
/// "--simulate [--games N] [--seed S] [--no-continue] [--records DIR]": plays N seeded games headless with the
/// autoplayer and prints how far they got, for balance checks. No window is opened and nothing of the player's is
/// stored; with --records, each finished game's record is written to DIR (for --verify and --replay).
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
        var folder = ReadText(args, "--records");
        Action<GameRecord>? keep = null;
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
            var number = 0;
            keep = record => File.WriteAllBytes(
                Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"game-{++number:D4}{GameRecordFormat.Extension}")),
                GameRecordWriter.Encode(record));
        }

        AutoPlayReport.Print(games, seed, takeContinue, Console.Out, keep);
        return true;
    }

    private static string? ReadText(string[] args, string name)
    {
        var index = Array.IndexOf(args, name);
        return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
    }

    private static int? ReadInt(string[] args, string name)
    {
        var index = Array.IndexOf(args, name);
        return index >= 0 && index + 1 < args.Length
            && int.TryParse(args[index + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;
    }
}
