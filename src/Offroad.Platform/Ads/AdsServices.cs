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

    public static IAdsNetwork Network
    {
        get => EngineRuntime.Require().Service<IAdsNetwork>() ?? throw new InvalidOperationException("No ads network was wired.");
        set => EngineRuntime.WireCurrent(value);
    }

    public static bool IsWired => EngineRuntime.Current?.Service<IAdsNetwork>() != null;

    /// <summary>Takes the network away from the running game: it plays on without ads.</summary>
    public static void Unwire() => EngineRuntime.WireCurrent<IAdsNetwork>(null);
}
