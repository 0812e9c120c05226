using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace BrickVolley.Bench.Rendering;

/// <summary>
/// The game's window frame against the minimal batched Raylib reference (bench/BrickVolley.FrameReference),
/// both as built programs, run one after the other in rounds so that load from other work on the machine falls
/// on all alike; the order within a round rotates. Each round starts one process per side that measures every
/// ball count: the game as it ships, the reference with 4x MSAA and without, and optionally the game with its
/// window multisampled and another build of this benchmark (an older game, say). The table
/// gives each side's median over the rounds with the lowest and highest, and the median of the per-round
/// ratios to the reference, which cancels most of the load that shifts whole rounds; then the same for the p95
/// frame and for the process's CPU time per frame (the work, software rendering included, which a loaded machine
/// delays but does not add to). A side that fails (no display, no assets) stops the race with its own line: nothing is measured
/// without it. The load average at the start and the end is printed, as the machine may be shared.
/// </summary>
internal static partial class FrameRace
{
    public const string Command = "frame-race";

    private static readonly int[] Counts = [100, 500, 1000, 2000];

    /// <param name="rounds">Rounds to run.</param>
    /// <param name="frames">Measured frames per ball count.</param>
    /// <param name="gameMsaa">Also run the game with its window multisampled (4x), as it was drawn before its shapes smoothed their own edges.</param>
    /// <param name="otherGame">Path of another build's BrickVolley.Bench (its "window-frame" is run as one more side), or null.</param>
    public static int Run(int rounds, int frames, bool gameMsaa, string? otherGame)
    {
        var reference = FindReference();
        if (reference is null)
        {
            Console.Error.WriteLine("The reference program is not built; run: dotnet build -c Release bench/BrickVolley.FrameReference");
            return 1;
        }

        // The game as it ships against the reference both ways: with 4x MSAA (how it was compared before) and
        // without (its discs and digits are anti-aliased in its atlas, so it needs none either).
        var counts = string.Join(',', Counts);
        var gameArguments = $"{GameFrameRun.Command} {counts} {frames}";
        var sides = new List<Side>
        {
            new("game", Environment.ProcessPath!, gameArguments, isReference: false),
            new("reference 4x", reference, $"{counts} {frames}", isReference: true),
            new("reference 1x", reference, $"{counts} {frames} --no-msaa", isReference: true),
        };
        if (gameMsaa)
        {
            sides.Add(new Side("game 4x", Environment.ProcessPath!, gameArguments + " --msaa", isReference: false));
        }

        if (otherGame is not null)
        {
            sides.Add(new Side("other build", Path.GetFullPath(otherGame), gameArguments, isReference: false));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"540x960, uncapped, {frames} frames per count, {rounds} rounds, order rotating; load average {LoadAverage()}"));
        for (var round = 0; round < rounds; round++)
        {
            for (var i = 0; i < sides.Count; i++)
            {
                var side = sides[(round + i) % sides.Count];
                var (file, arguments) = Launch(side.Program, side.Arguments);
                if (RunChild(file, arguments) is not { } output)
                {
                    return 1;
                }

                side.Collect(round, output);
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1} of {rounds} done; load average {LoadAverage()}"));
        }

        Console.WriteLine();
        Table(sides, "mean", static r => r.Mean);
        Console.WriteLine();
        Table(sides, "p95", static r => r.P95);

        // The work itself: on a loaded machine the wall clock waits for the renderer's threads to be scheduled.
        Console.WriteLine();
        Table(sides, "CPU", static r => r.Cpu);
        return 0;
    }

    private static void Table(List<Side> sides, string figure, Func<Result, double> pick)
    {
        var pairs = sides.Where(s => !s.IsReference).SelectMany(s => sides.Where(r => r.IsReference).Select(r => (Side: s, Reference: r))).ToList();
        Console.Write("| balls |");
        foreach (var side in sides)
        {
            Console.Write($" {side.Name} {figure} ms, median (min-max) |");
        }

        foreach (var (side, reference) in pairs)
        {
            Console.Write($" {side.Name} / {reference.Name} |");
        }

        Console.WriteLine();
        Console.WriteLine("|---:|" + string.Concat(Enumerable.Repeat("---:|", sides.Count + pairs.Count)));
        foreach (var count in Counts)
        {
            var line = string.Create(CultureInfo.InvariantCulture, $"| {count:N0} |");
            foreach (var side in sides)
            {
                var all = side.All(count, pick);
                line += all.Count == 0 ? " missing |" : string.Create(CultureInfo.InvariantCulture, $" {Median(all):F2} ({all.Min():F2}-{all.Max():F2}) |");
            }

            foreach (var (side, reference) in pairs)
            {
                var ratios = side.RatiosTo(reference, count, pick);
                line += ratios.Count == 0 ? " |" : string.Create(CultureInfo.InvariantCulture, $" {Median(ratios):F2} |");
            }

            Console.WriteLine(line);
        }
    }

    /// <summary>The 1, 5 and 15 minute load averages (Linux), or "unknown".</summary>
    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    private static (string File, string Arguments) Launch(string program, string arguments)
    {
        if (!program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            return (program, arguments);
        }

        var apphost = Path.ChangeExtension(program, OperatingSystem.IsWindows() ? ".exe" : null);
        return File.Exists(apphost) ? (apphost, arguments) : ("dotnet", $"\"{program}\" {arguments}");
    }

    private static string? FindReference()
    {
        const string name = "BrickVolley.FrameReference.dll";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var bench = Path.Combine(dir.FullName, "bench", "BrickVolley.FrameReference", "bin");
            if (Directory.Exists(bench))
            {
                return Directory.EnumerateFiles(bench, name, SearchOption.AllDirectories)
                    .OrderByDescending(p => p.Contains("Release", StringComparison.Ordinal))
                    .ThenByDescending(File.GetLastWriteTimeUtc)
                    .FirstOrDefault();
            }
        }

        return null;
    }

    /// <summary>What the side printed; null (and a line saying so) when it failed. Its own error lines go straight to the console.</summary>
    private static string? RunChild(string file, string arguments)
    {
        var start = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, UseShellExecute = false };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"{Path.GetFileName(file)} {arguments} exited with {process.ExitCode}; the race stops");
            return null;
        }

        return output;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    [GeneratedRegex(@"balls=(\d+) mean_ms=([0-9.]+) p95_ms=([0-9.]+) cpu_ms=([0-9.]+)")]
    private static partial Regex ResultLine();

    /// <summary>One side's mean and p95 frame and CPU time per frame at one ball count in one round.</summary>
    private readonly record struct Result(double Mean, double P95, double Cpu);

    /// <summary>One program in the race and its mean frame per round and ball count.</summary>
    private sealed class Side(string name, string program, string arguments, bool isReference)
    {
        private readonly Dictionary<(int Round, int Balls), Result> results = [];

        public string Name { get; } = name;

        public string Program { get; } = program;

        public string Arguments { get; } = arguments;

        public bool IsReference { get; } = isReference;

        public void Collect(int round, string output)
        {
            foreach (Match match in ResultLine().Matches(output))
            {
                var balls = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
                results[(round, balls)] = new Result(
                    double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture),
                    double.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture),
                    double.Parse(match.Groups[4].Value, CultureInfo.InvariantCulture));
            }
        }

        public List<double> All(int balls, Func<Result, double> pick) => [.. results.Where(r => r.Key.Balls == balls).Select(r => pick(r.Value))];

        /// <summary>This side's figure over the other's, round by round, where both have one.</summary>
        public List<double> RatiosTo(Side other, int balls, Func<Result, double> pick) =>
            [.. results.Where(r => r.Key.Balls == balls && other.results.ContainsKey(r.Key)).Select(r => pick(r.Value) / pick(other.results[r.Key]))];
    }
}
