namespace Offroad.Engine.Core;

/// <summary>The engine's clock. All game waits and motion use scaled time.</summary>
public sealed class GameClock
{
    /// <summary>The physics step, in seconds of scaled time.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>The physics step in double, for summing: the loop counts steps with it.</summary>
    public const double FixedStepSeconds = 1.0 / 60.0;

    /// <summary>A frame longer than this (a stall, a debugger) is cut, so physics never has to catch up on seconds.</summary>
    public const double MaxFrame = 0.25;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : _timeScale;
    }

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double ScaledTime { get; internal set; }
    public double RealTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    internal double FrameScaledDelta;
    internal double FixedAccumulator;
}
