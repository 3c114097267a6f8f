namespace Offroad.Tests.Engine.Prefs;

/// <summary>Writes that must stand together: a win's reward, unlock and next level; a purchase's ownership and charge.</summary>
[Collection(EngineCollection.Name)]
public sealed class GroupedWriteTests
{
    public static TheoryData<int, int, int, string[]> Wins => new()
    {
        // level, compare, cashin -> the store's journal from the win on
        { 1, 0, 0, ["begin", "cashin=50", "compare=1", "level_number=2", "commit"] },
        { 3, 10, 5, ["begin", "cashin=155", "level_number=4", "commit"] },
        { 20, 19, 0, ["begin", "cashin=1000", "commit"] },
        // Held at the top of the range, not wrapped round to a debt.
        { 5, 4, int.MaxValue, ["begin", $"cashin={int.MaxValue}", "compare=5", "level_number=6", "commit"] },
        { 20, 19, int.MaxValue - 10, ["begin", $"cashin={int.MaxValue}", "commit"] },
    };

    [Theory, MemberData(nameof(Wins))]
    public void A_win_writes_its_keys_in_one_batch_with_a_saturating_sum(int level, int compare, int cashin, string[] journal)
    {
        using var rig = GameplayRig.Start(level, compare: compare, cashin: cashin);
        var seen = new List<string>();
        rig.Store.Journal = seen.Add;
        rig.CrossFinish();
        rig.RunSeconds(2.1);
        // The level's best time is the player's record, written as the win panel opens, after the win's batch.
        Assert.Equal(journal, seen.Where(w => !w.StartsWith("BestTime_", StringComparison.Ordinal)));
        Assert.Single(seen, w => w.StartsWith("BestTime_L" + level + "=", StringComparison.Ordinal));
        Assert.True(rig.Store.GetInt("cashin") >= cashin, "cash went down");
    }

    public static TheoryData<int, int, string[]> Purchases => new()
    {
        // vehicle, cashin -> journal of the buy press (the menu's own entry writes come before)
        { 1, 501, ["begin", "Vchl_number1=1", "cashin=1", "commit"] },
        { 1, 500, [] },                       // a balance equal to the price is not enough
        { 2, 5000, ["begin", "Vchl_number2=1", "cashin=4000", "commit"] },
    };

    [Theory, MemberData(nameof(Purchases))]
    public void A_purchase_writes_ownership_and_charge_in_one_batch(int vehicle, int cashin, string[] journal)
    {
        using var game = MenuTestKit.StartMenu(s => s.SetInt("cashin", cashin));
        game.Press("Play_btn", "Mode_selec 2", "Level_Selection 1");
        for (var i = 0; i < vehicle; i++) game.Press("Vchl_Right");
        var seen = new List<string>();
        game.Store.Journal = seen.Add;
        game.Menu().Vchl_Buy();
        Assert.Equal(journal, seen);
    }

    [Fact]
    public void Buying_an_owned_vehicle_or_one_held_at_2_behaves_as_owned_and_for_sale()
    {
        // "2" is not owned: it is offered for sale, and buying it charges once.
        using var game = MenuTestKit.StartMenu(s => { s.SetInt("cashin", 2000); s.SetInt("Vchl_number1", 2); });
        game.Press("Play_btn", "Mode_selec 2", "Level_Selection 1", "Vchl_Right");
        Assert.Null(game.Script.Click("Vchl_Buy", null) is { } f && f.Contains("no visible") ? f : null);
        game.RunFrame();
        Assert.Equal((1, 1500), (game.Store.GetInt("Vchl_number1"), game.Store.GetInt("cashin")));
        game.Menu().Vchl_Buy(); // owned now: nothing more
        Assert.Equal(1500, game.Store.GetInt("cashin"));
    }

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    [Theory, MemberData(nameof(Kinds))]
    public void A_batch_commits_all_its_writes_or_none(string kind)
    {
        using var dir = new TempDir();
        IPreferenceStore Open() => kind == "memory" ? new MemoryPreferenceStore() : SqlitePreferenceStore.Open(dir.Store);
        var store = Open();
        store.SetInt("cashin", 10);
        using (var dropped = store.BeginBatch())
        {
            store.SetInt("cashin", 60);
            store.SetInt("compare", 1);
            store.SetString("uname", "x");
            Assert.Equal(60, store.GetInt("cashin")); // a batch reads its own writes
        } // disposed uncommitted: as a run killed before the commit
        Assert.Equal((10, 0, ""), (store.GetInt("cashin"), store.GetInt("compare"), store.GetString("uname")));
        using (var kept = store.BeginBatch())
        {
            store.SetInt("cashin", 60);
            using (var inner = store.BeginBatch()) { store.SetInt("compare", 1); inner.Commit(); }
            kept.Commit();
        }
        if (kind == "sqlite") { store.Dispose(); store = Open(); }
        Assert.Equal((60, 1), (store.GetInt("cashin"), store.GetInt("compare")));
        store.Dispose();
    }
}
