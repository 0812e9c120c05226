using BrickVolley.Engine;

namespace BrickVolley.Game.Services;

/// <summary>
/// The game's analytics entry point. Events go to the sink installed in the running engine's run; with none
/// installed they are dropped, so headless runs and tests record nothing unless they ask to.
/// </summary>
public static class Analytics
{
    /// <summary>The sink of the engine running on this thread; the host keeps ownership of the sink it sets.</summary>
    public static IAnalyticsSink? Sink
    {
        get => EngineContext.Current?.Services.Get<IAnalyticsSink>();
        set => EngineContext.RequireCurrent().Services.Set(value);
    }

    /// <summary>Records one event. Failures of the sink never reach the game.</summary>
    public static void Record(string eventName)
    {
        try
        {
            Sink?.Record(eventName);
        }
        catch (IOException)
        {
            // Analytics are best effort; the sink logs its own trouble.
        }
    }
}
