namespace Offroad.Engine.Core;

/// <summary>The one random source of a run, seeded from the command line so runs repeat.</summary>
public static class GameRandom
{
    public static Random Shared => EngineRuntime.Require().Random;
    public static float Range(float min, float max) => min + (float)Shared.NextDouble() * (max - min);
    public static int Range(int minInclusive, int maxExclusive) => Shared.Next(minInclusive, maxExclusive);
}
