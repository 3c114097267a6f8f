/*
 * Checks how GuardedPreferenceStore carries on when the store beneath it starts to fail.
 * FailingStore keeps its data in a memory store that plays the disk and throws after a set number
 * of writes or at a batch commit. The test makes four writes, the middle two in a batch, then
 * compares what the run reads back with what the disk kept.
 */
using System.Text;

namespace Offroad.Tests.Engine.Prefs;

/// <summary>Saving that stops working in the middle of a run.</summary>
public sealed class SavingStopsTests
{
    /// <summary>A store whose writes (or batch commits) start failing after a number of them.</summary>
    private sealed class FailingStore(int goodWrites, bool commitFails) : IPreferenceStore
    {
        public MemoryPreferenceStore Disk { get; } = new();
        private int _writes;

        /// <summary>
        /// Runs before the write reaches Disk, so a failing write leaves nothing behind. With
        /// goodWrites at 1, the first write passes and the second throws.
        /// </summary>
        private void Count()
        {
            if (++_writes > goodWrites) throw new IOException("No space left on device");
        }

        public int GetInt(string key) => Disk.GetInt(key);
        public string GetString(string key) => Disk.GetString(key);
        public void SetInt(string key, int value) { Count(); Disk.SetInt(key, value); }
        public void SetString(string key, string value) { Count(); Disk.SetString(key, value); }

        public IPreferenceBatch BeginBatch()
        {
            var inner = Disk.BeginBatch();
            // A failing commit first drops the inner batch, so none of its writes stay on Disk,
            // and then throws.
            return PreferenceBatch.Of(() =>
            {
                if (commitFails) { inner.Dispose(); throw new IOException("No space left on device"); }
                inner.Commit();
            }, inner.Dispose);
        }

        public void Dispose() { }
    }

    public static TheoryData<int, bool, string> Failures => new()
    {
        // writes that succeed, whether the batch commit fails -> what the disk keeps afterwards
        { 99, false, "a=1 b=2 c=3 d=4" },
        { 0, false, "" },
        { 1, false, "a=1" },  // fails inside the batch: the batch is not on disk
        { 2, false, "a=1" },
        { 3, false, "a=1 b=2 c=3" }, // fails after the batch
        { 99, true, "a=1" },         // the commit fails: saving stops there
    };

    [Theory, MemberData(nameof(Failures))]
    public void When_saving_fails_the_run_says_so_once_plays_on_and_reports_nothing_as_saved(int goodWrites, bool commitFails, string onDisk)
    {
        var file = new FailingStore(goodWrites, commitFails);
        var messages = new List<string>();
        var store = new GuardedPreferenceStore(file, messages.Add);
        store.SetInt("a", 1);
        using (var batch = store.BeginBatch())
        {
            store.SetInt("b", 2);
            store.SetString("c", "3");
            Assert.Equal(2, store.GetInt("b"));
            batch.Commit();
        }
        store.SetInt("d", 4);

        // The run reads all four values back, whichever write failed.
        Assert.Equal((1, 2, "3", 4), (store.GetInt("a"), store.GetInt("b"), store.GetString("c"), store.GetInt("d")));
        // There are four writes, so anything under 4 fails on one of them.
        var failed = goodWrites < 4 || commitFails;
        Assert.Equal(failed, store.SavingStopped);
        Assert.Equal(failed ? 1 : 0, messages.Count);
        if (failed) Assert.EndsWith("nothing won, bought or chosen from now on will be kept.", messages[0]);
        // "c" is held as a string and the others as ints, so it is gathered separately and the
        // parts are sorted before comparing.
        var disk = string.Join(' ', new[] { "a", "b", "d" }.Where(k => file.Disk.Ints.ContainsKey(k)).Select(k => $"{k}={file.Disk.GetInt(k)}")
            .Concat(file.Disk.Strings.ContainsKey("c") ? ["c=" + file.Disk.GetString("c")] : []));
        Assert.Equal(onDisk, string.Join(' ', disk.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order()));
    }
}
