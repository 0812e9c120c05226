/*
 * Entry point that turns the first command-line word into either a quick console report or a
 * BenchmarkDotNet run. Main looks the word up in the Commands table, checks for assets where a row
 * asks for it, and hands the remaining arguments to that row's delegate, whose result becomes the
 * process exit code. The Run methods parse those arguments and fill in defaults before calling the
 * report classes. The frame race starts this same program again as a child with the window-frame
 * command, so that command's name and argument order are also a contract between processes.
 */
using System.Globalization;
using BenchmarkDotNet.Running;
using BrickVolley.Engine.Content;

namespace BrickVolley.Bench;

/// <summary>
/// Adding a quick report takes one row in Commands: the listing and the dispatch both read that
/// table. Names must be unique, since the first match wins.
/// </summary>
public static class Program
{
    /// <summary>Exit code of a window command that cannot find the game's assets (the game's own code for it).</summary>
    private const int ExitNoAssets = 66;

    /// <summary>A file every complete assets folder has.</summary>
    private const string AssetsProbe = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>The quick console reports, by the name given as the first argument; anything else goes to BenchmarkDotNet.</summary>
    private static readonly QuickCommand[] Commands =
    [
        new(Play.PlayQuickReport.Command, "", "play frame per ball count, per-ball cost, and autoplayed turns per second", _ => Report(Play.PlayQuickReport.Run)),
        new(Play.AutoPlayScaleReport.Command, "[games]", "autoplayed games per second and times real time on 1, 2, 4, 8 and every core (default 300 games a run)", RunAutoPlayScale),
        new(Play.AllocationSampler.Command, "[frames]", "bytes per play frame at 1,000 balls and the sampled allocating types (default 100,000 frames)", RunAllocationSampler),
        new(Physics.PhysicsQuickReport.Command, "", "the physics solver against Aether on the volley field: time per step, speed drift, level balls", _ => Report(Physics.PhysicsQuickReport.Run)),
        new(Play.WindowQuickReport.Command, "", "the play scene in the real window, uncapped: median frame time and spread (needs a display)", _ => Report(Play.WindowQuickReport.Run), NeedsAssets: true),
        new(Input.ClickChannelReport.Command, "", "quick clicks between two frames: which input channel sees them (needs a display and xdotool)", _ => Report(Input.ClickChannelReport.Run), NeedsAssets: true),
        new(Rendering.GameFrameRun.Command, "<counts> [frames] [--phases] [--commands] [--pixels] [--msaa]", "the game's side of the frame race: window frame time at each ball count, optionally where it goes (--msaa: window multisampled)", RunGameFrame, NeedsAssets: true),
        new(Rendering.FrameRace.Command, "[rounds] [--other <bench build>] [--game-msaa]", "the game's window against the minimal batched reference with 4x MSAA and without, in rotating rounds (needs a display)", RunFrameRace, NeedsAssets: true),
        new(Records.RecordQuickReport.Command, "[games]", "game records of autoplayed games: size distribution, and verification speed on one thread (default 200 games)", RunRecords),
        new(Rendering.RenderShots.Command, "<dir> [--msaa]", "screenshots of home, play, a 300-ball volley and the result screen at four window sizes, on a fixed step", RunRenderShots, NeedsAssets: true),
    ];

    public static int Main(string[] args)
    {
        // The length test comes first so that an empty command line never indexes args[0].
        if (args.Length > 0 && args[0] is "list" or "help")
        {
            PrintCommands();
            return 0;
        }

        foreach (var command in Commands)
        {
            // The match is exact and case-sensitive, so a mistyped name falls through to
            // BenchmarkDotNet.
            if (args.Length > 0 && args[0] == command.Name)
            {
                // Without the game's pictures and fonts the window would draw (and time) stand-ins instead.
                if (command.NeedsAssets && AssetLocator.Default.Missing(AssetsProbe) is { } missing)
                {
                    Console.Error.WriteLine($"{command.Name}: {missing}");
                    return ExitNoAssets;
                }

                // The command name is cut off here, so in each delegate args[0] is the first
                // argument after it.
                return command.Run(args[1..]);
            }
        }

        // Gets the arguments untouched, first word included, so switches such as --filter work as
        // BenchmarkDotNet defines them.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static void PrintCommands()
    {
        Console.WriteLine("Quick reports (dotnet run -c Release --project bench/BrickVolley.Bench -- <command>):");
        // Width of the longest name and arguments pair, so that the summaries line up in one
        // column.
        var width = Commands.Max(c => (c.Name + " " + c.Arguments).Length);
        foreach (var command in Commands)
        {
            Console.WriteLine($"  {(command.Name + " " + command.Arguments).PadRight(width)}  {command.Summary}");
        }

        Console.WriteLine("Anything else is passed to BenchmarkDotNet, e.g. --list flat or --filter '*Physics*'.");
    }

    /// <summary>
    /// Adapts a report that takes no arguments and returns nothing to the delegate's int result; a
    /// report that throws never reaches the 0.
    /// </summary>
    private static int Report(Action report)
    {
        report();
        return 0;
    }

    private static int RunAutoPlayScale(string[] args)
    {
        var games = 300;
        // Without an argument the parse is skipped and 300 stands. NumberStyles.None accepts
        // digits only, so "-5", "1,000" and " 20" fail to parse, as does a number too big for int;
        // the second test catches "0".
        if (args.Length > 0 && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out games) || games <= 0))
        {
            Console.Error.WriteLine($"{Play.AutoPlayScaleReport.Command}: the game count must be a positive whole number, not \"{args[0]}\".");
            return 2;
        }

        Play.AutoPlayScaleReport.Run(games);
        return 0;
    }

    private static int RunAllocationSampler(string[] args)
    {
        var frames = 100_000;
        if (args.Length > 0 && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames <= 0))
        {
            Console.Error.WriteLine($"{Play.AllocationSampler.Command}: the frame count must be a positive whole number, not \"{args[0]}\".");
            return 2;
        }

        Play.AllocationSampler.Run(frames);
        return 0;
    }

    private static int RunRecords(string[] args)
    {
        var games = 200;
        // The minimum is 2 because the report splits the games into two halves: 1 / 2 would leave
        // the first with 0 games, while 3 gives 1 and 2.
        if (args.Length > 0 && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out games) || games < 2))
        {
            Console.Error.WriteLine($"{Records.RecordQuickReport.Command}: the game count must be a whole number of 2 or more, not \"{args[0]}\".");
            return 2;
        }

        Records.RecordQuickReport.Run(games);
        return 0;
    }

    private static int RunGameFrame(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine($"{Rendering.GameFrameRun.Command}: give the ball counts, e.g. 100,500,1000.");
            return 2;
        }

        // The frame count is read only from the second place. In "100,500 --phases" that place
        // holds a switch, the parse fails and 300 is used.
        var frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var f) ? f : 300;
        var counts = Array.ConvertAll(args[0].Split(','), s => int.Parse(s, CultureInfo.InvariantCulture));
        // Switches are found by exact text at any position, so their order does not matter.
        Rendering.GameFrameRun.Run(counts, frames, msaa: args.Contains("--msaa"), phases: args.Contains("--phases"), listCommands: args.Contains("--commands"), pixels: args.Contains("--pixels"));
        return 0;
    }

    private static int RunFrameRace(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var r) ? r : 5;
        // Takes the word after --other: for "3 --other x" the index is 1 and args[2] is "x". If
        // the switch is absent or comes last, the result is null and no extra side runs.
        var other = Array.IndexOf(args, "--other") is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        // Passes on the race's own exit code, which is 1 when the reference program is not built
        // or a side fails.
        return Rendering.FrameRace.Run(rounds, frames: 300, gameMsaa: args.Contains("--game-msaa"), otherGame: other);
    }

    private static int RunRenderShots(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine($"{Rendering.RenderShots.Command}: give the folder for the screenshots.");
            return 2;
        }

        // The folder is taken by position, so it has to come before --msaa.
        Rendering.RenderShots.Run(args[0], msaa: args.Contains("--msaa"));
        return 0;
    }

    /// <param name="NeedsAssets">The command draws the game in a window, so it stops when the assets are not found.</param>
    private sealed record QuickCommand(string Name, string Arguments, string Summary, Func<string[], int> Run, bool NeedsAssets = false);
}
