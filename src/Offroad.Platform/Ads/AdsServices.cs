namespace Offroad.Platform.Ads;

/// <summary>The ads network the host wired into a run before its first scene (none: the game runs without ads).</summary>
public static class AdsServices
{
    extension(EngineRuntime runtime)
    {
        public IAdsNetwork AdsNetwork
        {
            get => runtime.Service<IAdsNetwork>() ?? throw new InvalidOperationException("No ads network was wired.");
            set => runtime.SetService(value);
        }

        public bool HasAdsNetwork => runtime.Service<IAdsNetwork>() != null;
    }

    /// <summary>The ads network of the running game, for the ads code's own plain objects and static tables (the tiers'
    /// create calls, the app-open manager) and the ads drawn over the window.</summary>
    public static IAdsNetwork Network =>
        EngineRuntime.Require().Service<IAdsNetwork>() ?? throw new InvalidOperationException("No ads network was wired.");

    public static bool IsWired => EngineRuntime.Current?.Service<IAdsNetwork>() != null;
}
