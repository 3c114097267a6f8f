/*
 * Measures LogEvent against a log file in a folder of its own, with the SDK set up once in the
 * constructor so that a step holds the logging call alone.
 */
namespace Offroad.Bench;

/// <summary>The analytics event log on a real file: what one recorded event costs the frame that sends it.</summary>
public sealed class AnalyticsBenches : IBenchmarkSource
{
    public IEnumerable<Benchmark> Benchmarks()
    {
        yield return new Benchmark("analytics-event", "one design event logged, written through to analytics.jsonl in a temp folder",
            () => new Events(), Warmup: 50, Steps: 1000, Unit: "µs");
    }

    private sealed class Events : IBenchRun
    {
        /// <summary>
        /// The random part of the name keeps runs from sharing a log or deleting each other's
        /// folder.
        /// </summary>
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "offroad-bench-" + Guid.NewGuid().ToString("N"));
        private readonly LocalAnalyticsSdk _sdk;

        public Events()
        {
            Directory.CreateDirectory(_dir);
            _sdk = new LocalAnalyticsSdk(Path.Combine(_dir, AnalyticsEventLog.FileName), dependenciesAvailable: true);
            // Blocks until the dependency check is done, so collection is switched on only after
            // it.
            _sdk.CheckAndFixDependenciesAsync().GetAwaiter().GetResult();
            _sdk.SetAnalyticsCollectionEnabled(true);
        }

        public void Step() => _sdk.LogEvent("Success_Level_7");

        public void Dispose()
        {
            // Disposed before the folder is deleted, since on Windows a file still held open would
            // make the delete fail.
            _sdk.Dispose();
            Directory.Delete(_dir, true);
        }
    }
}
