namespace Offroad.Tests.Support.Ads;

/// <summary>The start-up scene with the ads manager on the hand-driven network, and a small script language for
/// banner scenarios, so a table row reads as what happens: "H+" the High object fills, "M-" the Medium object has
/// no inventory, "Lo" / "Hc" / "Mp" an opening, closed or paid event, "show", "hide", "load".</summary>
/// <remarks>Every event step checks that nothing changed before the next frame (the handler only posted), then
/// runs that frame. Log lines and network calls are kept per format, so other formats' lines do not enter a table.</remarks>
public sealed class BannerRig : IDisposable
{
    public TestGame Game { get; }
    public FakeAdsNetwork Net { get; }
    public AdmobAdsManager Ads { get; }
    public BannerFormat Format { get; }
    public List<AdmobGAEvents> Members { get; } = new();

    private BannerRig(TestGame game, FakeAdsNetwork net, AdmobAdsManager ads, BannerFormat format)
    {
        Game = game;
        Net = net;
        Ads = ads;
        Format = format;
    }

    /// <param name="initialise">Deliver the adapter report with the network's own adapter ready (the start-up loads
    /// run); a script can do it later with "init".</param>
    /// <param name="sdkReady">Without the report, set the SDK-ready flag by hand ("ready"): no start-up loads.</param>
    public static BannerRig Start(BannerFormat format, int memoryMb = 4096, bool initialise = false, bool sdkReady = false,
        NetworkReachability network = NetworkReachability.ReachableViaLocalAreaNetwork)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.PrivacyAccepted, 1);
        var game = TestGame.Start(store, new LaunchOptions { Headless = true, MemoryMb = memoryMb, Network = network }, loadFirstScene: false);
        var net = new FakeAdsNetwork(game.Runtime);
        game.Runtime.AdsNetwork = net;
        game.Session.LoadFirstScene();
        game.RunFrames(1); // the manager's scene start: the network is asked to initialise
        var ads = game.Runtime.Scenes.FindObjectOfType<AdmobAdsManager>()!;
        var rig = new BannerRig(game, net, ads, format);
        ads.ReportStep += rig.Members.Add;
        if (initialise) net.CompleteInitialization();
        else if (sdkReady) ads.isAdmobInitialized = true;
        return rig;
    }

    public static string Unit(string adUnitId)
    {
        // "…/11FF00000T": FF the format, T the tier.
        var format = adUnitId[^8..^6] switch { "03" => "B", "04" => "MB", var f => f };
        return format + "-" + adUnitId[^1] switch { '1' => "H", '2' => "M", '3' => "L", var t => t.ToString() };
    }

    /// <summary>The network calls for this format's banner objects, with ad-unit ids shortened ("B-H", "MB-L").</summary>
    public List<string> Calls()
    {
        var mine = Net.Banners.Where(Format.Owns).Select(b => b.AdUnitId).ToHashSet();
        var kinds = Net.Banners.Where(Format.Owns).Select(b => b.Size.Kind).ToHashSet();
        var list = new List<string>();
        foreach (var c in Net.Calls)
        {
            if (!c.StartsWith("banner:", StringComparison.Ordinal)) continue;
            var parts = c.Split(' ');
            if (!mine.Contains(parts[1])) continue;
            // Small, adaptive and smart banners share unit ids; a create names its size, so keep only ours.
            if (parts[0] == "banner:create" && !kinds.Any(k => c.Contains(" " + k + " ", StringComparison.Ordinal))) continue;
            parts[1] = Unit(parts[1]);
            list.Add(string.Join(' ', parts));
        }
        return list;
    }

    /// <summary>This format's log lines, ad-unit ids shortened and error lines cut to the exception's first line.</summary>
    public List<string> Lines() => Game.Log.Where(Format.Logs).Select(Shorten).ToList();

    private static string Shorten(string line)
    {
        var nl = line.IndexOf('\n', StringComparison.Ordinal);
        if (nl >= 0) line = line[..nl].TrimEnd('\r');
        foreach (var app in (string[])[AdUnitConfig.ProductionApp, AdUnitConfig.TestApp])
        {
            for (var i = line.IndexOf(app + "/", StringComparison.Ordinal); i >= 0; i = line.IndexOf(app + "/", StringComparison.Ordinal))
            {
                var end = i + app.Length + 11;
                line = line[..i] + Unit(line[i..end]) + line[end..];
            }
        }
        return line;
    }

    public AdFormatInfo Info() => Ads.DescribeFormats().Single(f => f.Format == Format.Word);

    /// <summary>"Tier Status ready|- failed|-|none medium-entries/low-entries"; exactly one tier flag is ever true.</summary>
    public string State()
    {
        Assert.Single(Format.Flags(), f => f);
        var i = Info();
        var failed = i.Failed switch { null => "none", true => "failed", false => "-" };
        return $"{i.Tier} {i.Status} {(i.Ready ? "ready" : "-")} {failed} {i.MediumEntries}/{i.LowEntries}";
    }

    /// <summary>The newest banner object of <paramref name="tier"/> (H, M, L) of this format.</summary>
    public FakeBanner Banner(char tier) =>
        Net.Banners.Last(b => Format.Owns(b) && Unit(b.AdUnitId).EndsWith("-" + tier, StringComparison.Ordinal));

    public void Run(string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Step(step);
    }

    private void Step(string step)
    {
        switch (step)
        {
            case "show": Format.Show(Ads, AdPosition.Top); return;
            case "showTL": Format.Show(Ads, AdPosition.TopLeft); return;
            case "hide": Format.Hide(Ads); return;
            case "load": Format.Load(Ads); return;
            case "frame": Game.RunFrames(1); return;
            case "init": Net.CompleteInitialization(); return;
            case "ready": Ads.isAdmobInitialized = true; return;
            case "switch0": Constants.bannerRemoteStatus = "0"; return;
            case "offline": ((FixedDeviceInfo)PlatformServices.Device).Reachability = NetworkReachability.NotReachable; return;
            case "online": ((FixedDeviceInfo)PlatformServices.Device).Reachability = NetworkReachability.ReachableViaCarrierDataNetwork; return;
            case "throwH": Banner('H').ShowThrows = new InvalidOperationException("view gone"); return;
            case "width800": Net.ScreenWidth = 800; return;
        }
        if (step.StartsWith("visible:", StringComparison.Ordinal) || step.StartsWith("hidden:", StringComparison.Ordinal))
        {
            var tier = step[^1];
            Assert.True(Banner(tier).IsVisible == step.StartsWith('v'), $"{Format} {tier} object: expected {step}");
            return;
        }
        var banner = Banner(step[0]);
        Action raise = step[1] switch
        {
            '+' => banner.RaiseLoaded,
            '-' => () => banner.RaiseFailed(),
            'o' => banner.RaiseOpening,
            'c' => banner.RaiseClosed,
            'p' => () => banner.RaisePaid(new AdValue("USD", 1200)),
            _ => throw new ArgumentException("unknown step " + step),
        };
        var lines = Lines();
        var calls = Net.Calls.Count;
        var state = State();
        var members = Members.Count;
        raise();
        // The handler ran on the event thread and only posted: nothing of the game moved yet (the smart banner's two
        // plain lines are written there by design, and are not this format's ad lines until the frame).
        Assert.Equal(lines.Where(l => !l.EndsWith("event received", StringComparison.Ordinal)),
            Lines().Where(l => !l.EndsWith("event received", StringComparison.Ordinal)));
        Assert.Equal(calls, Net.Calls.Count);
        Assert.Equal(state, State());
        Assert.Equal(members, Members.Count);
        Game.RunFrames(1);
    }

    public void Dispose() => Game.Dispose();

    /// <summary>One row of a banner golden table: the script run from a fresh start, then the format's exact lines,
    /// its network calls and its state.</summary>
    public static void Check(BannerFormat format, string scenario, int memoryMb, string script, string[] lines, string[] calls, string state)
    {
        using var rig = Start(format, memoryMb);
        rig.Run(script);
        Assert.True(lines.SequenceEqual(rig.Lines()), scenario + "\nlines:\n  " + string.Join("\n  ", rig.Lines()));
        Assert.True(calls.SequenceEqual(rig.Calls()), scenario + "\ncalls:\n  " + string.Join("\n  ", rig.Calls()));
        Assert.Equal(state, rig.State());
    }
}
