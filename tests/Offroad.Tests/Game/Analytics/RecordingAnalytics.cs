namespace Offroad.Tests.Game.Analytics;

/// <summary>An analytics SDK that records what the game asked of it; its check ends when the test says so.</summary>
internal sealed class RecordingAnalytics : IAnalyticsSdk
{
    public readonly TaskCompletionSource<DependencyStatus> Check = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public readonly List<string> Events = new();
    public bool Collecting;
    public bool? EnabledOnMainThread;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Check.Task;

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        Collecting = enabled;
        EnabledOnMainThread = EngineRuntime.Current!.IsMainThread;
    }

    public void LogEvent(string name) => Events.Add(name);
}
