namespace Offroad.Game.Analytics;

/// <summary>Starts the analytics SDK when its scene starts; once its dependencies check out, collection is
/// enabled and <see cref="Constants.analyticsReady"/> is set, and design events begin to flow.</summary>
public class Vorn_FirebaseHandler : Behaviour
{
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>Ends once the check's continuation has been queued for the main thread (scripts and tests wait on it).</summary>
    public Task? CheckQueued { get; private set; }

    protected override void Start() => Init();

    /// <summary>Starts the dependency check and returns at once; its outcome is handled in a later frame.</summary>
    public void Init()
    {
        CheckQueued = Runtime.Analytics.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            // A check that failed outright reports no status; like any unavailable outcome, it is left there.
            if (!task.IsCompletedSuccessfully) return;
            dependencyStatus = task.Result;
            if (dependencyStatus == DependencyStatus.Available) Init_Helper();
        });
    }

    public void Init_Helper()
    {
        Runtime.Analytics.SetAnalyticsCollectionEnabled(true);
        Constants.analyticsReady = true;
    }
}
