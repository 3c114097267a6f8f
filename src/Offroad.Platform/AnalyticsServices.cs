namespace Offroad.Platform;

/// <summary>The analytics SDK the host wired into the running game before the first scene.</summary>
public static class AnalyticsServices
{
    public static IAnalyticsSdk Sdk
    {
        get => EngineRuntime.Require().Service<IAnalyticsSdk>() ?? throw new InvalidOperationException("No analytics SDK was wired.");
        set => EngineRuntime.WireCurrent(value);
    }

    public static bool IsWired => EngineRuntime.Current?.Service<IAnalyticsSdk>() != null;
}
