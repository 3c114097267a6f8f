using Microsoft.Data.Sqlite;

namespace Offroad.Tests.Engine.Prefs;

/// <summary>Another process writes the same store while the game pays, doubles or charges: neither loses the
/// other's cash, and a lock held for long neither stalls the game nor stops its saving.</summary>
[Collection(EngineCollection.Name)]
public sealed class TwoWriterTests
{
    public static TheoryData<string, string, int> Operations => new()
    {
        // what the game does, on which store -> the cash stored afterwards (the other writer adds 1000 to 1501)
        { "win of level 5", "waiting file store", 1501 + 1000 + 250 },
        { "doubled reward of 450", "waiting file store", 1501 + 1000 + 450 },
        { "purchase of vehicle 1", "waiting file store", 1501 + 1000 - 500 },
        { "win of level 5", "game's store", 1501 + 1000 + 250 },
        { "doubled reward of 450", "game's store", 1501 + 1000 + 450 },
        { "purchase of vehicle 1", "game's store", 1501 + 1000 - 500 },
    };

    /// <summary>The other writer has read the balance and holds the lock when the game's operation starts, and
    /// commits its sum 300 ms later: the game's read must come after that commit, inside its own transaction.</summary>
    [Theory, MemberData(nameof(Operations))]
    public async Task A_read_modify_write_of_the_cash_adds_to_what_another_writer_committed_meanwhile(string operation, string kind, int cash)
    {
        using var dir = new TempDir();
        using (var seed = SqlitePreferenceStore.Open(dir.Store))
        {
            seed.SetInt("cashin", 1501);
            seed.SetInt("level_number", 5);
            seed.SetInt("compare", 4);
        }
        var messages = new List<string>();
        IPreferenceStore store = kind == "game's store" ? StoreOpening.OpenForPlay(dir.Store, messages.Add) : SqlitePreferenceStore.Open(dir.Store);
        var runtime = new EngineRuntime(store);
        try
        {
            var other = StoreFaultTests.Hold(dir.Store);
            var commit = Task.Run(async () =>
            {
                await Task.Delay(300);
                Exec(other, "UPDATE prefs SET int_value = int_value + 1000 WHERE key = 'cashin'; COMMIT");
                other.Dispose();
            }, TestContext.Current.CancellationToken);
            switch (operation)
            {
                case "win of level 5": Assert.True(PlayerProgress.PayWin()); break;
                case "doubled reward of 450": CashBalance.Add(450); break;
                case "purchase of vehicle 1": Assert.True(PlayerProgress.Buy(1, 500)); break;
            }
            await commit;
            if (store is GuardedPreferenceStore guarded)
            {
                // Waited out briefly, then kept: the frames that follow write it once the lock is free.
                for (var i = 0; i < GuardedPreferenceStore.RetryEveryFrames && guarded.PendingChanges > 0; i++) guarded.RetryPending();
                Assert.Equal(0, guarded.PendingChanges);
                Assert.False(guarded.SavingStopped);
            }
            Assert.Equal(cash, PlayerProgress.Cash);
        }
        finally
        {
            runtime.Dispose();
        }
        using var after = SqlitePreferenceStore.OpenForReading(dir.Store);
        Assert.Equal(cash, after.GetInt("cashin"));
        Assert.Equal(operation == "win of level 5" ? (5, 6) : (4, 5), (after.GetInt("compare"), after.GetInt("level_number")));
        Assert.Equal(operation == "purchase of vehicle 1" ? 1 : 0, after.GetInt("Vchl_number1"));
    }

    /// <summary>Another program holds the lock for as long as it likes: the game's writes return at once, read back,
    /// are said once, and reach the file in their order when the lock frees; saving goes on.</summary>
    [Fact]
    public void A_lock_held_past_the_wait_keeps_the_games_writes_until_it_frees_and_saving_goes_on()
    {
        using var dir = new TempDir();
        using (var seed = SqlitePreferenceStore.Open(dir.Store)) seed.SetInt("cashin", 100);
        var messages = new List<string>();
        var store = (GuardedPreferenceStore)StoreOpening.OpenForPlay(dir.Store, messages.Add);
        var runtime = new EngineRuntime(store);
        try
        {
            var other = StoreFaultTests.Hold(dir.Store);
            Exec(other, "UPDATE prefs SET int_value = 5000 WHERE key = 'cashin'");
            store.SetInt("Settings_Music", 40);
            Assert.Equal(150, CashBalance.Add(50));
            using (var batch = store.BeginBatch())
            {
                store.SetInt("Vchl_number", 2);
                store.SetString("uname", "Bo");
                batch.Commit();
            }
            using (store.BeginBatch()) store.SetInt("mode", 9); // not committed: never written
            Assert.Equal((40, 150, 2, "Bo", 0), (store.GetInt("Settings_Music"), store.GetInt("cashin"), store.GetInt("Vchl_number"),
                store.GetString("uname"), store.GetInt("mode")));
            for (var i = 0; i < 3 * GuardedPreferenceStore.RetryEveryFrames; i++) store.RetryPending();
            Assert.Equal(4, store.PendingChanges);
            Assert.False(store.SavingStopped);
            var said = Assert.Single(messages);
            Assert.Contains("in use by another program", said);

            Exec(other, "COMMIT");
            other.Dispose();
            for (var i = 0; i < GuardedPreferenceStore.RetryEveryFrames; i++) store.RetryPending();
            Assert.Equal(0, store.PendingChanges);
            // Applied to what the file held when it freed: the other program's 5000, plus this run's 50.
            Assert.Equal(5050, store.GetInt("cashin"));
            store.SetInt("compare", 3); // written through again
            Assert.Single(messages);
        }
        finally
        {
            runtime.Dispose();
        }
        using var after = SqlitePreferenceStore.OpenForReading(dir.Store);
        Assert.Equal((40, 5050, 2, "Bo", 0, 3), (after.GetInt("Settings_Music"), after.GetInt("cashin"), after.GetInt("Vchl_number"),
            after.GetString("uname"), after.GetInt("mode"), after.GetInt("compare")));
    }

    /// <summary>The run ends while the lock is still held: closing waits for it as a tool's write would, and writes.</summary>
    [Fact]
    public async Task Writes_kept_for_a_busy_file_are_written_when_the_run_closes_the_store()
    {
        using var dir = new TempDir();
        SqlitePreferenceStore.Open(dir.Store).Dispose();
        var store = (GuardedPreferenceStore)StoreOpening.OpenForPlay(dir.Store, _ => { });
        var other = StoreFaultTests.Hold(dir.Store);
        store.SetInt("cashin", 70);
        Assert.Equal(1, store.PendingChanges);
        var release = Task.Run(async () => { await Task.Delay(300); Exec(other, "COMMIT"); other.Dispose(); },
            TestContext.Current.CancellationToken);
        store.Dispose();
        await release;
        using var after = SqlitePreferenceStore.OpenForReading(dir.Store);
        Assert.Equal(70, after.GetInt("cashin"));
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }
}
