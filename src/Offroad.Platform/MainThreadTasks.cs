namespace Offroad.Platform;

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
