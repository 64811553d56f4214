namespace Brinehold.Engine;

/// <summary>Static view of the running engine's <see cref="GameClock"/>.</summary>
public static class Time
{
    private static GameClock Clock => EngineRuntime.CurrentOrDefault.Clock;

    /// <summary>Scaled seconds of the last frame (0 while the time scale is 0).</summary>
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    /// <summary>Scaled seconds since start-up.</summary>
    public static float GameTime => (float)Clock.GameTimeExact;
    public static double GameTimeExact => Clock.GameTimeExact;
    public static float UnscaledTime => (float)Clock.UnscaledTimeExact;
    public static double RealtimeSinceStartup => Clock.RealtimeSinceStartup;
    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value > 0f ? value : Clock.FixedDeltaTime;
    }

    public static float MaximumDeltaTime
    {
        get => Clock.MaximumDeltaTime;
        set => Clock.MaximumDeltaTime = value > 0f ? value : Clock.MaximumDeltaTime;
    }
}
