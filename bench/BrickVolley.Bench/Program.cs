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

        if (args.Length > 0 && args[0] == Input.ClickChannelReport.Command)
        {
            Input.ClickChannelReport.Run();
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
