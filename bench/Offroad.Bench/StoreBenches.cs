/*
 * Offers two benchmarks that each open a SQLite store in a temp folder of their own, step against
 * it and delete the folder on disposal. The read run inherits that setup from the write run and
 * replaces only the step.
 */
namespace Offroad.Bench;

/// <summary>The preference store on a real file: what one committed write costs the frame that makes it.</summary>
public sealed class StoreBenches : IBenchmarkSource
{
    public IEnumerable<Benchmark> Benchmarks()
    {
        yield return new Benchmark("store-write", "one SetInt, committed, on a file in a temp folder",
            () => new Writes(), Warmup: 50, Steps: 1000, Unit: "µs");
        yield return new Benchmark("store-read", "one GetInt of a stored key",
            () => new Reads(), Warmup: 200, Steps: 20_000, Unit: "µs");
    }

    private class Writes : IBenchRun
    {
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "offroad-bench-" + Guid.NewGuid().ToString("N"));
        protected readonly SqlitePreferenceStore Store;
        private int _n;

        public Writes()
        {
            Directory.CreateDirectory(_dir);
            Store = SqlitePreferenceStore.Open(Path.Combine(_dir, SqlitePreferenceStore.FileName));
        }

        /// <summary>
        /// The value rises with every step, so no write repeats the number already stored.
        /// </summary>
        public virtual void Step() => Store.SetInt("cashin", ++_n);

        public void Dispose()
        {
            // The store closes first, since an open database file can block deleting the folder.
            Store.Dispose();
            Directory.Delete(_dir, true);
        }
    }

    private sealed class Reads : Writes
    {
        /// <summary>
        /// The base constructor has already opened the store, so the key exists before the first
        /// read.
        /// </summary>
        public Reads() => Store.SetInt("cashin", 1);
        public override void Step() => Store.GetInt("cashin");
    }
}
