using BrickVolley.Game.Services;

namespace BrickVolley.Game.Tests.PlayUi;

/// <summary>Analytics events recorded while installed; the previous sink comes back on dispose.</summary>
internal sealed class RecordingAnalytics : IAnalyticsSink, IDisposable
{
    private readonly IAnalyticsSink? previous;

    public RecordingAnalytics()
    {
        previous = Analytics.Sink;
        Analytics.Sink = this;
    }

    public List<string> Events { get; } = [];

    public int Count(string eventName) => Events.FindAll(e => e == eventName).Count;

    public void Record(string eventName) => Events.Add(eventName);

    public void Dispose() => Analytics.Sink = previous;
}
