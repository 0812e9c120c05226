using System.Runtime.CompilerServices;

namespace BrickVolley.Leaderboard.Tests.Support;

/// <summary>
/// Dozens of servers, Redis clients and raw connections run side by side in this test process. Past its minimum
/// the thread pool adds about one thread a second, so on a loaded machine a Redis connect or PING could wait out
/// its 5 s timeout in the queue; starting with more threads keeps that wait about the work, not the pool.
/// </summary>
internal static class ThreadPoolStart
{
#pragma warning disable CA2255 // The test assembly is the program here; nothing else loads it.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RaiseMinimum()
    {
        ThreadPool.GetMinThreads(out var workers, out var completions);
        var wanted = Math.Max(64, Environment.ProcessorCount * 8);
        ThreadPool.SetMinThreads(Math.Max(workers, wanted), Math.Max(completions, wanted));
    }
}
