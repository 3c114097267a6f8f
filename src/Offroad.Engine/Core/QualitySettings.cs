namespace Offroad.Engine.Core;

/// <summary>The engine's graphics quality level: 0 is the cheapest look; the renderer reads it every frame.</summary>
public static class QualitySettings
{
    /// <summary>Level names, lowest first; a level is an index into this list.</summary>
    public static readonly IReadOnlyList<string> Names = ["Low", "Medium", "High"];

    public const int Highest = 2;

    public static int GetQualityLevel() => EngineRuntime.Require().QualityLevel;

    /// <summary>Sets the level; a value outside 0..<see cref="Highest"/> is clamped into it.</summary>
    public static void SetQualityLevel(int index) => EngineRuntime.Require().QualityLevel = Math.Clamp(index, 0, Highest);
}
