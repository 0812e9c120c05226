namespace BrickVolley.Game.Services;

/// <summary>Where named analytics events go.</summary>
public interface IAnalyticsSink
{
    void Record(string eventName);
}
