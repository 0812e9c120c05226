namespace BrickVolley.Engine.Timing;

/// <summary>The running engine's clock, for game code that reads time where the rules mention it.</summary>
public static class Time
{
    public static GameClock Clock => EngineContext.RequireCurrent().Clock;

    public static float GameTime => Clock.Time;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledTime => Clock.UnscaledTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
