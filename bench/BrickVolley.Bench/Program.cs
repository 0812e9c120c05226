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

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
