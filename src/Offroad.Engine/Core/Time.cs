namespace Offroad.Engine.Core;

/// <summary>Frame time and the global time scale, for game code.</summary>
public static class Time
{
    private static GameClock Clock => EngineRuntime.Require().Clock;

    /// <summary>Seconds of scaled time this frame; the physics step inside FixedUpdate.</summary>
    public static float DeltaTime => Clock.InFixedStep ? GameClock.FixedStep : Clock.DeltaTime;
    public static float FixedDeltaTime => GameClock.FixedStep;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static double TimeSinceStart => Clock.ScaledTime;
    public static double RealTimeSinceStart => Clock.RealTime;
    public static long FrameCount => Clock.FrameCount;
}
