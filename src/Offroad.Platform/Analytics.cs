using Offroad.Engine;

namespace Offroad.Platform;

/// <summary>What the analytics SDK's dependency check found on the device. Only <see cref="Available"/> lets it run.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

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

public static class MainThreadTasks
{
    /// <summary>Runs <paramref name="continuation"/> on the engine's main thread, in the frame after <paramref name="task"/> ends.</summary>
    /// <returns>A task that ends once the continuation has been handed to the frame loop (not once it has run).</returns>
    /// <remarks>The runtime is captured here, on the caller's thread: the continuation itself may end on any thread.</remarks>
    public static Task ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        var runtime = EngineRuntime.Require();
        return task.ContinueWith(t => runtime.Post(() => continuation(t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
