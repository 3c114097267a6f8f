namespace Offroad.Platform.Ads;

/// <summary>The ads network the host wired into the running game before the first scene (none: the game runs
/// without ads).</summary>
public static class AdsServices
{
    public static IAdsNetwork Network
    {
        get => EngineRuntime.Require().Service<IAdsNetwork>() ?? throw new InvalidOperationException("No ads network was wired.");
        set => EngineRuntime.WireCurrent(value);
    }

    public static bool IsWired => EngineRuntime.Current?.Service<IAdsNetwork>() != null;

    /// <summary>Takes the network away from the running game: it plays on without ads.</summary>
    public static void Unwire() => EngineRuntime.WireCurrent<IAdsNetwork>(null);
}
