namespace Offroad.Engine.Hosting;

/// <summary>Runs the frame loop with a manual clock: fixed 1/60 s frames, no GPU, no audio device.</summary>
/// <remarks>Frames run as fast as the CPU allows and a run is the same for the same seed and inputs.</remarks>
public sealed class HeadlessHost : IGameHost
{
    public const double FrameStep = 1.0 / 60.0;

    public HeadlessHost(EngineRuntime runtime) => Runtime = runtime;

    public EngineRuntime Runtime { get; }
    public bool HasWindow => false;
    public long FramesRun { get; private set; }

    public void RunFrame()
    {
        Runtime.Frame(FrameStep);
        FramesRun++;
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !Runtime.QuitRequested; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed at the frame step.</summary>
    public void RunSeconds(double seconds) => RunFrames(FramesFor(seconds));

    public static int FramesFor(double seconds) => (int)Math.Round(seconds / FrameStep);

    public bool TrySaveScreenshot(string path, out string error)
    {
        error = "screenshots need a window; this run is headless";
        return false;
    }
}
