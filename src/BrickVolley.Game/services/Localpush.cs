using System.Diagnostics.CodeAnalysis;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Game.Services;

/// <summary>
/// The local-notification component. It schedules and cancels nothing on this system; it keeps its texts and
/// tells the time left in the current UTC day.
/// </summary>
public sealed class Localpush : Component
{
    public string title = "Break the brick with joy!";
    public string contents = "Play right now!";

    public void Init_Notification()
    {
    }

    [SuppressMessage("Style", "IDE0060:Remove unused parameter",
        Justification = "The platform's scheduling call, kept whole for its callers; this system schedules nothing.")]
    public void SetNotification(string title, string body, int second)
    {
    }

    public void CancelAllNotification()
    {
    }

    /// <summary>From now to the start of the next UTC day.</summary>
    public static TimeSpan GetLeftTimeDay() => GetLeftTimeDay(WallClock.UtcNow.UtcDateTime);

    public static TimeSpan GetLeftTimeDay(DateTime nowUtc)
    {
        var utc = nowUtc.Kind == DateTimeKind.Local ? nowUtc.ToUniversalTime() : nowUtc;
        return utc.Date.AddDays(1) - utc;
    }
}
