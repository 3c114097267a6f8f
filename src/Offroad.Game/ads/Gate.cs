namespace Offroad.Game.Ads;

/// <summary>The gates in front of a load or a show, each tested in the order a format lists them.</summary>
public enum Gate
{
    SdkReady,
    AdsEnabled,
    DeviceSwitch,
    NotReady,
    NotLoading,
    NotLatched,
    BannerSwitch,
    AdsSwitch,
    Online,
    /// <summary>The banner loads' online test: the state read twice, first for carrier data, then for LAN.</summary>
    OnlineTwoReads,
    /// <summary>An ads network is wired (a host that wires none runs the game without ads). For the loads that do not
    /// wait for the SDK-ready flag, the one place that could otherwise reach for a network that is not there.</summary>
    Wired,
}
