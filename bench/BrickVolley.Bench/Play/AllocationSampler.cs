using System.Diagnostics.Tracing;

namespace BrickVolley.Bench.Play;

/// <summary>
/// Finds what allocates in steady play: listens to the runtime's allocation ticks (one per ~100 KB allocated)
/// while many frames run, and prints the sampled types. A diagnostic for chasing the last bytes per frame.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    public const string Command = "play-alloc";

    private readonly Dictionary<string, int> types = [];

    public static void Run(int frames)
    {
        var bench = new PlayFrameBenchmark { Balls = 1000 };
        bench.Setup();
        using var sampler = new AllocationSampler();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            bench.Frame();
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{frames} frames at 1,000 balls: {bytes} B allocated, {bytes / (double)frames:F2} B/frame; sampled types:");

        bench.Cleanup();
        lock (sampler.types)
        {
            foreach (var (type, count) in sampler.types.OrderByDescending(p => p.Value))
            {
                Console.WriteLine($"{count,6}  {type}");
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // GC keyword, verbose: includes GCAllocationTick with the allocated type's name.
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.EventName is null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.PayloadNames is null)
        {
            return;
        }

        var index = eventData.PayloadNames.IndexOf("TypeName");
        var name = index >= 0 ? eventData.Payload?[index] as string ?? "?" : "?";
        lock (types)
        {
            types[name] = types.GetValueOrDefault(name) + 1;
        }
    }
}
