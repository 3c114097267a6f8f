namespace Offroad.Game.Ads;

/// <summary>The ads-enabled check.</summary>
public class PreferenceManager : Behaviour
{
    /// <summary>True on 1600 MB of system memory or more.</summary>
    public static bool GetAdsStatus() => PlatformServices.Device.SystemMemoryMb >= 1600;
}
