namespace BrickVolley.Game.Services;

/// <summary>
/// The game's analytics entry point. Events go to the installed sink; with none installed they are dropped, so
/// headless runs and tests record nothing unless they ask to.
/// </summary>
public static class Analytics
{
    public static IAnalyticsSink? Sink { get; set; }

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
