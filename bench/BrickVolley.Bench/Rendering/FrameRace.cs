using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace BrickVolley.Bench.Rendering;

/// <summary>
/// The game's window frame against the minimal batched Raylib reference (bench/BrickVolley.FrameReference),
/// both as built programs, run one after the other in alternating rounds so that load from other work on the
/// machine falls on both alike. Each round starts one process per side that measures every ball count;
/// the table gives each side's median over the rounds with the lowest and highest, and the ratio of medians.
/// </summary>
internal static partial class FrameRace
{
    public const string Command = "frame-race";

    private static readonly int[] Counts = [100, 500, 1000, 2000];

    public static int Run(int rounds, int frames, bool msaa)
    {
        var reference = FindReference();
        if (reference is null)
        {
            Console.Error.WriteLine("The reference program is not built; run: dotnet build -c Release bench/BrickVolley.FrameReference");
            return 1;
        }

        var self = Environment.ProcessPath!;
        var counts = string.Join(',', Counts);
        var flag = msaa ? string.Empty : " --no-msaa";
        var game = new Dictionary<int, List<double>>();
        var baseline = new Dictionary<int, List<double>>();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"540x960, {(msaa ? "4x MSAA" : "no MSAA")}, uncapped, {frames} frames per count, {rounds} alternating rounds"));
        for (var round = 0; round < rounds; round++)
        {
            // Alternate which side goes first, so neither always runs on a machine warmed by the other.
            var gameFirst = round % 2 == 0;
            for (var side = 0; side < 2; side++)
            {
                var isGame = (side == 0) == gameFirst;
                var (file, arguments) = isGame
                    ? (self, $"{GameFrameRun.Command} {counts} {frames}{flag}")
                    : Launch(reference, $"{counts} {frames}{flag}");
                Collect(isGame ? game : baseline, RunChild(file, arguments));
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1} of {rounds} done"));
        }

        Console.WriteLine();
        Console.WriteLine("| balls | game ms (median, min-max) | reference ms (median, min-max) | game / reference |");
        Console.WriteLine("|---:|---:|---:|---:|");
        foreach (var count in Counts)
        {
            var g = game.GetValueOrDefault(count) ?? [];
            var r = baseline.GetValueOrDefault(count) ?? [];
            if (g.Count == 0 || r.Count == 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {count} | missing | missing | |"));
                continue;
            }

            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"| {count:N0} | {Median(g):F2} ({g.Min():F2}-{g.Max():F2}) | {Median(r):F2} ({r.Min():F2}-{r.Max():F2}) | {Median(g) / Median(r):F2} |"));
        }

        return 0;
    }

    private static (string File, string Arguments) Launch(string dll, string arguments)
    {
        var apphost = Path.ChangeExtension(dll, OperatingSystem.IsWindows() ? ".exe" : null);
        return File.Exists(apphost) ? (apphost, arguments) : ("dotnet", $"\"{dll}\" {arguments}");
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

    private static string RunChild(string file, string arguments)
    {
        var start = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, UseShellExecute = false };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"{Path.GetFileName(file)} {arguments} exited with {process.ExitCode}");
        }

        return output;
    }

    private static void Collect(Dictionary<int, List<double>> into, string output)
    {
        foreach (Match match in ResultLine().Matches(output))
        {
            var balls = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            var ms = double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
            if (!into.TryGetValue(balls, out var list))
            {
                into[balls] = list = [];
            }

            list.Add(ms);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    [GeneratedRegex(@"balls=(\d+) mean_ms=([0-9.]+)")]
    private static partial Regex ResultLine();
}
