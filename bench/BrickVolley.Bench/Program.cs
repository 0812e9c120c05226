using BenchmarkDotNet.Running;

namespace BrickVolley.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == Physics.PhysicsQuickReport.Command)
        {
            Physics.PhysicsQuickReport.Run();
            return;
        }

        if (args.Length > 0 && args[0] == Play.PlayQuickReport.Command)
        {
            Play.PlayQuickReport.Run();
            return;
        }

        if (args.Length > 0 && args[0] == Play.AllocationSampler.Command)
        {
            Play.AllocationSampler.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 100_000);
            return;
        }

        if (args.Length > 0 && args[0] == Play.WindowQuickReport.Command)
        {
            Play.WindowQuickReport.Run();
            return;
        }

        if (args.Length > 1 && args[0] == Rendering.GameFrameRun.Command)
        {
            var frames = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 300;
            var counts = Array.ConvertAll(args[1].Split(','), s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture));
            Rendering.GameFrameRun.Run(counts, frames, msaa: !args.Contains("--no-msaa"), phases: args.Contains("--phases"), listCommands: args.Contains("--commands"));
            return;
        }

        if (args.Length > 0 && args[0] == Rendering.FrameRace.Command)
        {
            var rounds = args.Length > 1 && int.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var r) ? r : 5;
            var other = Array.IndexOf(args, "--other") is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
            Environment.ExitCode = Rendering.FrameRace.Run(rounds, frames: 300, msaa: !args.Contains("--no-msaa"), otherGame: other);
            return;
        }

        if (args.Length > 1 && args[0] == Rendering.RenderShots.Command)
        {
            Rendering.RenderShots.Run(args[1]);
            return;
        }

        if (args.Length > 0 && args[0] == Input.ClickChannelReport.Command)
        {
            Input.ClickChannelReport.Run();
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
