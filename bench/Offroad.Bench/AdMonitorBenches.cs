namespace Offroad.Bench;

/// <summary>What the ad inspector costs a frame: nothing while closed (compare with "startup-frame"), a refresh
/// of its texts five times a second while open.</summary>
public sealed class AdMonitorBenches : IBenchmarkSource
{
    public IEnumerable<Benchmark> Benchmarks()
    {
        yield return new Benchmark("ads-inspector-closed-frame", "one headless frame of the start-up scene, ad inspector installed and closed",
            () => new Frames(open: false), Warmup: 600, Steps: 20_000);
        yield return new Benchmark("ads-inspector-open-frame", "one headless frame of the start-up scene, ad inspector open",
            () => new Frames(open: true), Warmup: 600, Steps: 5_000);
    }

    private sealed class Frames : IBenchRun
    {
        private readonly GameSession _session;
        private readonly HeadlessHost _host;

        public Frames(bool open)
        {
            _session = GameSession.Create(new LaunchOptions { Headless = true, MemoryMb = 4096 }, new MemoryPreferenceStore(), null, null, TextWriter.Null);
            AdMonitor.Install(open);
            _session.LoadFirstScene();
            _host = new HeadlessHost(_session.Runtime);
        }

        public void Step() => _host.RunFrame();

        public void Dispose() => _session.Dispose();
    }
}
