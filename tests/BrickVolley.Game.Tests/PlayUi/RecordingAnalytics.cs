using BrickVolley.Engine;
using BrickVolley.Game.Services;

namespace BrickVolley.Game.Tests.PlayUi;

/// <summary>Analytics events of one engine's run, recorded while installed as its sink; dispose it to uninstall.</summary>
internal sealed class RecordingAnalytics : IAnalyticsSink, IDisposable
{
    private readonly EngineContext context;

    /// <summary>Records the events of the engine running on this thread.</summary>
    public RecordingAnalytics()
        : this(EngineContext.RequireCurrent())
    {
    }

    public RecordingAnalytics(EngineContext context)
    {
        this.context = context;
        context.Services.Set<IAnalyticsSink>(this);
    }

    public List<string> Events { get; } = [];

    public int Count(string eventName) => Events.FindAll(e => e == eventName).Count;

    public void Record(string eventName) => Events.Add(eventName);

    public void Dispose()
    {
        if (ReferenceEquals(context.Services.Get<IAnalyticsSink>(), this))
        {
            context.Services.Set<IAnalyticsSink>(null);
        }
    }
}
