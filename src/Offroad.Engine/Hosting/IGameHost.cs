namespace Offroad.Engine.Hosting;

/// <summary>What a script or a test needs of a host, windowed or not.</summary>
public interface IGameHost
{
    EngineRuntime Runtime { get; }
    bool HasWindow { get; }
    void RunFrame();
    bool TrySaveScreenshot(string path, out string error);

    /// <summary>Resizes the window; a host without one says why not.</summary>
    bool TryResize(int width, int height, out string note)
    {
        note = "this run is headless and has no window to resize";
        return false;
    }
}
