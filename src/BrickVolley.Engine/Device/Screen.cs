namespace BrickVolley.Engine.Device;

/// <summary>What the game may ask of the display: that it never dims or blanks while the game runs.</summary>
public static class Screen
{
    /// <summary>
    /// True keeps the display awake (no dimming, no screensaver) until set false or the host closes. A host
    /// that cannot do it logs why and the game goes on.
    /// </summary>
    public static bool NeverSleep
    {
        get => EngineContext.RequireCurrent().NeverSleep;
        set
        {
            var context = EngineContext.RequireCurrent();
            if (context.NeverSleep == value)
            {
                return;
            }

            context.NeverSleep = value;
            context.ScreenSleep?.SetKeepAwake(value);
        }
    }
}

/// <summary>The host's way of keeping the display awake (the desktop suspends the screensaver).</summary>
public interface IScreenSleepControl
{
    /// <summary>Keeps the display awake (true) or lets it sleep again (false); false when that could not be done.</summary>
    bool SetKeepAwake(bool keepAwake);
}
