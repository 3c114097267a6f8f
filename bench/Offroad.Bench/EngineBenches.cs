/*
 * Measures single headless frames of the start-up scene in two states, chosen by one stored
 * preference. Listing the benchmarks builds nothing: the harness calls a factory to create the
 * session and load the scene, steps it through warm-up and timed frames, then disposes it.
 */
namespace Offroad.Bench;

/// <summary>Frame cost of the headless game loop.</summary>
public sealed class EngineBenches : IBenchmarkSource
{
    public IEnumerable<Benchmark> Benchmarks()
    {
        yield return new Benchmark("startup-frame", "one headless frame of the start-up scene, notice showing",
            () => new GameFrames(accepted: false), Warmup: 600, Steps: 20_000);
        // Warm-up and timed steps share one session, so the timed frames are the 61st to the 560th
        // after the scene load.
        yield return new Benchmark("startup-loading-frame", "one headless frame of the start-up scene, loading panel filling",
            () => new GameFrames(accepted: true), Warmup: 60, Steps: 500);
    }

    /// <summary>A headless game on a memory store, one frame per step.</summary>
    private sealed class GameFrames : IBenchRun
    {
        private readonly GameSession _session;
        private readonly HeadlessHost _host;

        public GameFrames(bool accepted)
        {
            var store = new MemoryPreferenceStore();
            // Must be stored before the first scene loads, since it decides whether the frames
            // show the notice or the loading panel.
            if (accepted) store.SetInt("PrivacyAccepted", 1);
            _session = GameSession.Create(new LaunchOptions { Headless = true, MemoryMb = 4096 }, store, null, null, TextWriter.Null);
            _session.LoadFirstScene();
            _host = new HeadlessHost(_session.Runtime);
        }

        public void Step() => _host.RunFrame();

        public void Dispose() => _session.Dispose();
    }
}
