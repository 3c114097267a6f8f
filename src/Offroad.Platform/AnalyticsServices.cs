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

    /// <summary>The analytics SDK of the running game, for the ads manager's static event sending.</summary>
    public static IAnalyticsSdk Sdk =>
        EngineRuntime.Require().Service<IAnalyticsSdk>() ?? throw new InvalidOperationException("No analytics SDK was wired.");
}
