namespace Offroad.Platform;

/// <summary>The analytics service as the game needs it: a dependency check, a collection switch, named events.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Checks (and where it can, fixes) what the SDK needs on the device. Runs off the calling thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>While off, logged events are dropped.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>Records one event with no parameters. Never throws; a refused name is reported on the debug log.</summary>
    void LogEvent(string name);
}
