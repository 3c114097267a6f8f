namespace Offroad.Tests.Support.Ads;

/// <summary>Runs a script of one format on a rig and records the analytics members its steps report.</summary>
public sealed class FormatDriver
{
    public FormatDriver(FullScreenRig rig, AdFormatCase format)
    {
        Rig = rig;
        Format = format;
        rig.Ads.ReportStep += Members.Add;
    }

    public FullScreenRig Rig { get; }
    public AdFormatCase Format { get; }
    public List<AdmobGAEvents> Members { get; } = new();

    public AdFormatInfo Info() => Rig.Ads.DescribeFormats().Single(f => f.Format == Format.Word);

    /// <summary>What a late or stale event must not move: this format's lines, the network's calls, its inspector row.</summary>
    public string State()
    {
        var i = Info();
        return string.Join("|", string.Join(";", Rig.Log), Rig.Net.Calls.Count, i.Tier, i.Status, i.Ready, i.Failed, i.MediumEntries,
            i.LowEntries, Members.Count);
    }

    public void Run(string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Step(step);
    }

    private void Step(string step)
    {
        switch (step)
        {
            case "load": Format.Load(Rig.Ads); return;
            case "show": Format.Show(Rig); return;
            case "offline": Rig.Device.Reachability = NetworkReachability.NotReachable; return;
            case "H" or "M" or "L":
                (Format.SetTier ?? throw new ArgumentException($"{Format}: its tier is not set by hand"))(step[0]);
                return;
            case "fill":
                var video = (FakeInterstitial)Rig.Net.CreateInterstitial(Format.Unit('H'));
                video.LoadedState = true;
                Rig.Ads.videoAd = video;
                return;
        }
        var raise = Format.Raise(Rig, Format.Unit(step[0]), step[1]) ?? throw new ArgumentException($"{Format}: no event {step}");
        if (Format.CallbackLoads && step[1] is '+' or '-')
        {
            // A load result arrives where the network calls back (the main thread); a failure posts the rest.
            raise();
            Rig.Frame();
            return;
        }
        Rig.Event(raise);
    }
}
