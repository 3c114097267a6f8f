namespace Offroad.Engine.Core;

/// <summary>The size of the game's screen (the window, or the headless host's fixed size), in pixels.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Require().ScreenWidth;
    public static int Height => EngineRuntime.Require().ScreenHeight;
}
