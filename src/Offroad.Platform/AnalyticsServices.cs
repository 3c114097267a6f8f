namespace Offroad.Platform;

/// <summary>The analytics SDK the host wired into a run before its first scene.</summary>
public static class AnalyticsServices
{
    extension(EngineRuntime runtime)
    {
        public IAnalyticsSdk Analytics
        {
            get => runtime.Service<IAnalyticsSdk>() ?? throw new InvalidOperationException("No analytics SDK was wired.");
            set => runtime.SetService(value);
        }
    }

    public static IAnalyticsSdk Sdk
    {
        get => EngineRuntime.Require().Service<IAnalyticsSdk>() ?? throw new InvalidOperationException("No analytics SDK was wired.");
        set => EngineRuntime.WireCurrent(value);
    }

    public static bool IsWired => EngineRuntime.Current?.Service<IAnalyticsSdk>() != null;
}
