namespace Offroad.Tests.Game.Ads;

/// <summary>The shared tier machinery: fallback delegate subscriptions and main-thread dispatch.</summary>
[Collection(EngineCollection.Name)]
public sealed class AdsMachineryTests
{
    /// <summary>A fallback delegate's shape: an entry calls a load operation on a manager.</summary>
    public delegate void LoadEntry();

    /// <summary>Stands for a manager whose loads a delegate entry calls; each load notes its name.</summary>
    private sealed class Loads(List<string> journal, string name)
    {
        public void Load() => journal.Add(name);
        public void Other() => journal.Add(name + ".Other");
    }

    public static TheoryData<string, string> Sequences => new()
    {
        // "+X" subscribes X's load, "-X" unsubscribes it; then the delegate is invoked once.
        { "+A", "A" },
        { "+A +A", "A A" },                     // two entries: the load runs twice
        { "+A +A -A", "A" },                    // subscribe twice, unsubscribe once: one is left
        { "+A +B +A -A", "A B" },               // the LAST matching entry goes (removing the first would leave B A)
        { "+A +B +A -B", "A A" },
        { "+A +B -C", "A B" },                  // an entry that is not there: nothing changes
        { "-A", "" },                           // unsubscribing from an empty delegate leaves it empty
        { "+A -A -A", "" },
        { "+A +B +A +B -A -B", "A B" },
        { "+A +a -A", "a" },                    // same manager, another operation: a different entry
    };

    [Theory, MemberData(nameof(Sequences))]
    public void Subscribe_adds_at_the_end_and_unsubscribe_removes_the_last_match(string ops, string invoked)
    {
        var journal = new List<string>();
        var a = new Loads(journal, "A");
        var b = new Loads(journal, "B");
        var c = new Loads(journal, "C");
        LoadEntry Entry(string name) => name switch
        {
            "A" => a.Load,
            "B" => b.Load,
            "C" => c.Load,
            "a" => a.Other,
            _ => throw new ArgumentException(name),
        };

        LoadEntry? field = null;
        foreach (var op in ops.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (op[0] == '+') FallbackDelegates.Subscribe(ref field, Entry(op[1..]));
            else FallbackDelegates.Unsubscribe(ref field, Entry(op[1..]));
        }
        var expectedCount = invoked.Length == 0 ? 0 : invoked.Split(' ').Length;

        Assert.Equal(expectedCount, FallbackDelegates.Count(field));
        field?.Invoke(); // an empty delegate is not invoked
        Assert.Equal(invoked, string.Join(' ', journal.Select(j => j == "A.Other" ? "a" : j)));
        if (expectedCount == 0) Assert.Null(field);

        // Invoking removes nothing.
        Assert.Equal(expectedCount, FallbackDelegates.Count(field));
    }

    /// <summary>Two entries for the manager's own load, as after a High tier failed twice: one invocation calls the
    /// load twice, through the mediation interface, so the manager's override runs.</summary>
    [Fact]
    public void A_delegate_with_two_entries_calls_the_managers_load_twice()
    {
        using var rig = AdsRig.Start();
        MediationHandler handler = rig.Manager;
        LoadEntry? medium = null;
        FallbackDelegates.Subscribe(ref medium, handler.LoadInterstitial);
        FallbackDelegates.Subscribe(ref medium, handler.LoadInterstitial);

        medium!.Invoke();

        Assert.Equal(["LoadInterstitial", "LoadInterstitial"], rig.Manager.Asked);
        FallbackDelegates.Unsubscribe(ref medium, rig.Manager.LoadInterstitial); // an equal entry, made elsewhere
        Assert.Equal(1, FallbackDelegates.Count(medium));
    }

    private static LoadEntry? _shared;

    /// <summary>16 threads subscribe and unsubscribe at once on one static field; after they are joined no entry is
    /// lost and none is left over: each thread's own entry count is exactly what it did.</summary>
    [Fact]
    public void Concurrent_subscribe_and_unsubscribe_lose_no_entry()
    {
        const int threads = 16, rounds = 400;
        _shared = null;
        var owners = Enumerable.Range(0, threads).Select(i => new Loads(new List<string>(), "T" + i)).ToArray();
        using var start = new Barrier(threads);
        var workers = owners.Select(owner => new Thread(() =>
        {
            LoadEntry mine = owner.Load;
            start.SignalAndWait();
            for (var r = 0; r < rounds; r++)
            {
                FallbackDelegates.Subscribe(ref _shared, mine);
                FallbackDelegates.Subscribe(ref _shared, mine);
                FallbackDelegates.Unsubscribe(ref _shared, mine);
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());

        Assert.Equal(threads * rounds, FallbackDelegates.Count(_shared));
        var perOwner = _shared!.GetInvocationList().GroupBy(d => d.Target).ToDictionary(g => g.Key!, g => g.Count());
        Assert.All(owners, o => Assert.Equal(rounds, perOwner[o]));
        _shared = null;
    }

    public static TheoryData<int, string[]> Events => new()
    {
        { 1, ["ZQ >> Admob:iad:Loaded_H_Ecpm"] },
        { 2, ["ZQ >> Admob:iad:Loaded_H_Ecpm", "ZQ >> Admob:iad:Loaded_H_Ecpm"] },
        { 3, ["ZQ >> Admob:iad:Loaded_H_Ecpm", "ZQ >> Admob:iad:Loaded_H_Ecpm", "ZQ >> Admob:iad:Loaded_H_Ecpm"] },
    };

    /// <summary>Each event's action, posted from the network's event thread, runs on the main thread in the next
    /// frame and writes its once-lines at most once (the flag is the action's, so a second once-step is skipped);
    /// every event builds its own action, so two events write twice.</summary>
    [Theory, MemberData(nameof(Events))]
    public void Each_event_writes_its_once_line_once(int events, string[] lines)
    {
        using var rig = AdsRig.Start();
        rig.Log.Clear();
        var flagsWhenRun = new List<bool>();
        var onMain = new List<bool>();
        var actions = new HashSet<AdmobAdsManager.DispatchedAction>();

        for (var e = 0; e < events; e++)
        {
            FakeAdsNetwork.OnEventThread(() => RecordingAdsManager.Post(action =>
            {
                flagsWhenRun.Add(action.printOnce);
                onMain.Add(rig.Bed.Runtime.IsMainThread);
                actions.Add(action);
                action.Once("ZQ >> Admob:iad:Loaded_H_Ecpm");
                action.Once("ZQ >> Admob:iad:Loaded_H_Ecpm");
                action.Once("ZQ >> Admob:iad:Displayed_H_Ecpm");
                Assert.True(action.printOnce);
            }));
        }
        Assert.Empty(rig.Log); // posted, not run where the event arrived
        Assert.Equal(events, rig.Network.Posted);

        rig.Bed.Frames(1);

        Assert.Equal(lines, rig.Log);
        Assert.Equal(Enumerable.Repeat(false, events), flagsWhenRun);
        Assert.Equal(Enumerable.Repeat(true, events), onMain);
        Assert.Equal(events, actions.Count);
    }
}
