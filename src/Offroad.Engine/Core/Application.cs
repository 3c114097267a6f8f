namespace Offroad.Engine;

/// <summary>Quitting, for game code; the host ends the run after the frame.</summary>
public static class Application
{
    public static void Quit() => EngineRuntime.Require().RequestQuit(0);
    public static bool IsHeadless => EngineRuntime.Require().IsHeadless;

    /// <summary>The running game's "application resumed" signal (<see cref="EngineRuntime.ApplicationResumed"/>).</summary>
    public static event Action? Resumed
    {
        add => EngineRuntime.Require().ApplicationResumed += value;
        remove => EngineRuntime.Require().ApplicationResumed -= value;
    }
}

/// <summary>The one random source of a run, seeded from the command line so runs repeat.</summary>
public static class GameRandom
{
    public static Random Shared => EngineRuntime.Require().Random;
    public static float Range(float min, float max) => min + (float)Shared.NextDouble() * (max - min);
    public static int Range(int minInclusive, int maxExclusive) => Shared.Next(minInclusive, maxExclusive);
}
