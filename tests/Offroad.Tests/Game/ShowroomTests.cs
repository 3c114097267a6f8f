/*
 * Tests browsing, buying and selecting vehicles in the showroom, mostly by pressing menu buttons
 * and then reading the menu, the store and the click count. The bare store key "Vchl_number" holds
 * the selected vehicle, while the same key with an index added marks that vehicle as owned, and
 * "cashin" is the balance. Most tests use an in-memory store; the one about reopening uses an
 * SQLite file and the nested run class, which starts a fresh session on the same path each time.
 */
namespace Offroad.Tests.Game;

[Collection(EngineCollection.Name)]
public class ShowroomTests
{
    /// <summary>
    /// Taken from the catalogue's count, so the wrap-around rows stay right when vehicles are
    /// added.
    /// </summary>
    private static readonly int Last = VehicleCatalog.Count - 1;

    /// <summary>Opens the showroom through the level list on a store filled by <paramref name="fill"/>.</summary>
    private static TestGame OpenShowroom(Action<MemoryPreferenceStore>? fill = null)
    {
        var game = MenuTestKit.StartMenu(fill);
        game.Press("Play_btn", "Mode_selec 2", "Level_Selection 1");
        return game;
    }

    /// <summary>
    /// Stored vehicle, button pressed, vehicle expected. Left from 0 must give the last index, and
    /// right from the last must give 0.
    /// </summary>
    public static TheoryData<int, string, int> Browsing => new()
    {
        { 0, "Vchl_Right", 1 },
        { 0, "Vchl_Left", Last },
        { Last, "Vchl_Right", 0 },
        { Last, "Vchl_Left", Last - 1 },
    };

    [Theory]
    [MemberData(nameof(Browsing))]
    public void Browsing_wraps_around_and_shows_exactly_one_vehicle(int stored, string step, int expected)
    {
        // The second key marks the starting vehicle as owned: a stored 0 also sets "Vchl_number0"
        // to 1.
        using var game = OpenShowroom(s => { s.SetInt("Vchl_number", stored); s.SetInt("Vchl_number" + stored, 1); });
        Assert.Equal(stored.ToString(), game.ShownVehicles());
        var clicks = game.Clicks();
        game.Press(step);
        Assert.Equal(expected, game.Menu().vchls_number);
        Assert.Equal(expected.ToString(), game.ShownVehicles());
        Assert.Equal(clicks + 1, game.Clicks());
    }

    /// <summary>
    /// The balance must exceed the price, not just equal it: 1500 buys nothing, 1501 leaves 1 and
    /// 4000 leaves 2500.
    /// </summary>
    [Theory]
    [InlineData(1500, false, 1500)]
    [InlineData(1501, true, 1)]
    [InlineData(4000, true, 2500)]
    public void Vehicle_3_is_bought_only_with_more_than_its_price_and_the_price_is_paid(int balance, bool bought, int after)
    {
        using var game = OpenShowroom(s => s.SetInt("cashin", balance));
        // With no vehicle stored the showroom starts at 0, so three steps right reach vehicle 3,
        // priced 3 * 500 = 1500.
        game.Press("Vchl_Right", "Vchl_Right", "Vchl_Right");
        var menu = game.Menu();
        Assert.Equal("1500", menu.buycash.Value);
        Assert.True(menu.buyvchl.ActiveInHierarchy && menu.buycashcontainer.ActiveInHierarchy);
        Assert.False(menu.Selectbtnvchl.ActiveInHierarchy);
        var clicks = game.Clicks();

        game.Press("Vchl_Buy");

        Assert.Equal(bought ? 1 : 0, game.Store.GetInt("Vchl_number3"));
        Assert.Equal(after, game.Store.GetInt("cashin"));
        // The four cash texts come back joined, so a balance of 1 must read "1,1,1,1"; one text
        // left at the old balance fails the test.
        Assert.Equal(string.Join(",", Enumerable.Repeat(after.ToString(), 4)), game.CashTexts());
        Assert.Equal(bought, menu.Selectbtnvchl.ActiveInHierarchy);
        Assert.Equal(!bought, menu.buyvchl.ActiveInHierarchy);
        Assert.Equal(!bought, menu.buycashcontainer.ActiveInHierarchy);
        // Unlike browsing, pressing buy leaves the click count alone whether or not the purchase
        // goes through.
        Assert.Equal(clicks, game.Clicks());
    }

    [Fact]
    public void An_owned_vehicle_is_never_paid_for_again()
    {
        // 5000 would easily cover the price of 500, so an unchanged balance shows that ownership
        // stopped the charge, not a lack of money.
        using var game = OpenShowroom(s => { s.SetInt("cashin", 5000); s.SetInt("Vchl_number1", 1); });
        game.Press("Vchl_Right");
        game.Menu().Vchl_Buy(); // the button is hidden for an owned vehicle; a direct call must not charge either
        Assert.Equal(5000, game.Store.GetInt("cashin"));
    }

    [Fact]
    public void A_bought_vehicle_is_still_owned_after_the_store_is_reopened()
    {
        var dir = Directory.CreateTempSubdirectory("offroad-showroom-");
        try
        {
            var path = Path.Combine(dir.FullName, SqlitePreferenceStore.FileName);
            // Each block closes its store before the next opens the same path, so what the later
            // runs read has come from the file and not from memory.
            using (var store = SqlitePreferenceStore.Open(path))
            {
                store.SetInt("PrivacyAccepted", 1);
                store.SetInt("cashin", 2000);
            }
            using (var run = SqliteRun.Start(path))
            {
                run.Press("Play_btn", "Mode_selec 2", "Level_Selection 1", "Vchl_Right", "Vchl_Right", "Vchl_Buy");
                run.AssertNoFaults();
            }
            using (var run = SqliteRun.Start(path))
            {
                Assert.Equal(1, run.Runtime.Prefs.GetInt("Vchl_number2"));
                // Vehicle 2 costs 2 * 500 = 1000, which leaves 1000 of the 2000 put in at the
                // start.
                Assert.Equal(1000, run.Runtime.Prefs.GetInt("cashin"));
                run.Press("Play_btn", "Mode_selec 2", "Level_Selection 1", "Vchl_Right", "Vchl_Right");
                var menu = run.Runtime.Scenes.FindObjectOfType<Offroad.Game.MenuHandler>()!;
                Assert.True(menu.Selectbtnvchl.ActiveInHierarchy);
                Assert.False(menu.buyvchl.ActiveInHierarchy);
                run.AssertNoFaults();
            }
        }
        finally
        {
            // Runs after the inner blocks have disposed their sessions, also when an assertion
            // throws, so the temporary folder does not stay behind.
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Selecting_vehicle_2_stores_it_loads_GamePlay_and_the_next_menu_shows_it()
    {
        using var game = OpenShowroom(s => s.SetInt("Vchl_number2", 1));
        game.Press("Vchl_Right", "Vchl_Right", "Vchl_Select");
        Assert.Equal(2, game.Store.GetInt("Vchl_number"));
        Assert.Equal("loading", game.VisiblePanels());
        // The loading panel is up right after the press; the scene is checked only once its wait
        // is over.
        game.RunSeconds(4.1);
        Assert.Equal("GamePlay", game.SceneName);

        // Scene 1 is the menu. It is loaded again on the same store, so the vehicle it shows must
        // come from the number saved by the select button.
        game.Runtime.Scenes.LoadImmediately(1);
        game.RunFrame();
        Assert.Equal("2", game.ShownVehicles());
        Assert.Equal(2, game.Menu().vchls_number);
    }

    [Theory]
    [InlineData(1)] // Continue: straight from the modes
    [InlineData(2)] // Career: through the level list
    public void Opening_the_showroom_offers_the_stored_vehicle_with_matching_controls(int mode)
    {
        // Vehicle 3 is stored as selected but "Vchl_number3" is not set, so the showroom must
        // offer it for sale instead of for selection.
        using var game = MenuTestKit.StartMenu(s => s.SetInt("Vchl_number", 3));
        game.Press("Play_btn", "Mode_selec " + mode);
        if (mode != 1) game.Press("Level_Selection 1");
        var menu = game.Menu();
        Assert.Equal("3", game.ShownVehicles());
        Assert.Equal(3, menu.vchls_number);
        Assert.True(menu.buyvchl.ActiveInHierarchy);
        Assert.False(menu.Selectbtnvchl.ActiveInHierarchy);
        Assert.Equal("1500", menu.buycash.Value);
        Assert.Equal(VehicleCatalog.All[3].Name.ToUpperInvariant(), menu.vehicleName!.Value);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1000)]
    [InlineData(99)]
    public void A_stored_vehicle_that_does_not_exist_shows_vehicle_0_and_is_left_stored(int stored)
    {
        // The fallback to vehicle 0 changes only what is shown. The bad number must stay in the
        // store, and the log must name it.
        using var game = OpenShowroom(s => s.SetInt("Vchl_number", stored));
        Assert.Equal("0", game.ShownVehicles());
        Assert.Equal(0, game.Menu().vchls_number);
        Assert.Equal(stored, game.Store.GetInt("Vchl_number"));
        Assert.Contains(game.Log, l => l.StartsWith("Vchl_number " + stored + " is not a vehicle", StringComparison.Ordinal));
        Assert.True(game.Menu().Selectbtnvchl.ActiveInHierarchy); // vehicle 0 is always owned
    }

    [Fact]
    public void Every_vehicle_has_four_wheels_a_plate_and_a_shape_of_its_own()
    {
        using var game = MenuTestKit.StartMenu();
        var shapes = new HashSet<string>();
        for (var i = 0; i < VehicleCatalog.Count; i++)
        {
            var info = VehicleCatalog.All[i];
            Assert.Equal(i * 500, info.Price);
            var model = VehicleCatalog.Build(i, new GameObject("Parent"));
            Assert.Equal(4, model.Wheels.Length);
            for (var w = 0; w < 4; w++) Assert.Equal(info.Geometry.WheelPositions[w], model.Wheels[w].LocalPosition);
            Assert.NotNull(model.Plate);
            var parts = new List<MeshRenderer>();
            model.Root.GetComponentsInChildren(parts, includeInactive: true);
            // Normals must have a length within 0.001 of 1. The finite check catches the NaN that
            // normalising a zero-length vector gives.
            Assert.All(parts, p => Assert.All(p.Mesh!.Normals, n => Assert.True(float.IsFinite(n.X) && MathF.Abs(n.Length() - 1) < 1e-3f)));
            // The joined mesh names act as the vehicle's signature. Two vehicles with the same
            // meshes in the same order would share one set entry, and the count below would fall
            // short.
            shapes.Add(string.Join("|", parts.Select(p => p.Mesh!.Name)));
        }
        Assert.True(VehicleCatalog.Count >= 6);
        Assert.Equal(VehicleCatalog.Count, shapes.Count);
    }

    /// <summary>A headless run of the menu on an SQLite store, as a player's second launch would be.</summary>
    private sealed class SqliteRun : IDisposable
    {
        private readonly GameSession _session;
        private readonly HeadlessHost _host;
        private readonly ScriptRunner _script;

        /// <summary>
        /// Static state outlives a session within one process, so it is reset before the new
        /// session is created; otherwise the second run could see what the first left behind.
        /// </summary>
        private SqliteRun(string path)
        {
            TestStatics.ResetAll();
            _session = GameSession.Create(new LaunchOptions { Headless = true, MemoryMb = 4096 }, SqlitePreferenceStore.Open(path),
                null, null, TextWriter.Null);
            _host = new HeadlessHost(_session.Runtime);
            _script = new ScriptRunner(_host, TextWriter.Null);
        }

        public EngineRuntime Runtime => _session.Runtime;

        /// <summary>
        /// Loads the menu scene and runs it past its entry time, so that the first press finds the
        /// menu ready.
        /// </summary>
        public static SqliteRun Start(string path)
        {
            var run = new SqliteRun(path);
            run.Runtime.Scenes.LoadImmediately(1);
            run._host.RunSeconds(MenuTestKit.PastEntry);
            return run;
        }

        public void Press(params string[] steps)
        {
            foreach (var step in steps)
            {
                // A step is a button name with an optional argument: "Level_Selection 1" clicks
                // that button with "1", while "Vchl_Right" passes null.
                var parts = step.Split(' ');
                // Click returns null on success and otherwise the reason, which becomes the
                // assertion's message. The frame after it lets the menu react before the next
                // step.
                var failure = _script.Click(parts[0], parts.Length > 1 ? parts[1] : null);
                Assert.True(failure == null, failure);
                _host.RunFrame();
            }
        }

        public void AssertNoFaults() => Assert.Equal(0, Runtime.FaultCount);

        public void Dispose() => _session.Dispose();
    }
}
