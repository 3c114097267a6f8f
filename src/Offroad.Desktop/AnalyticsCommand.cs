using System.CommandLine;

namespace Offroad.Desktop;

/// <summary><c>offroad analytics</c>: prints the recorded analytics events; and the script commands
/// <c>design-event NAME</c> (sent as the game flow sends it) and <c>wait-analytics</c>.</summary>
public static class AnalyticsCommand
{
    internal static string? ValidateDesignEvent(string[] a) => a.Length == 1 ? null : "design-event takes one event name";

    /// <summary>"design-event NAME": sent the way the game flow sends it, dropped while analytics is not ready.</summary>
    internal static string? SendDesignEvent(string eventName)
    {
        var ready = Constants.analyticsReady;
        AdmobAdsManager.DesignEvent(eventName);
        var name = TerminalText.Escape(eventName);
        Console.Out.WriteLine(ready ? $"design-event {name}: sent" : $"design-event {name}: dropped, analytics is not ready");
        Console.Out.Flush();
        return null;
    }

    /// <summary>Runs frames until the scene's analytics start-up has handled its dependency check.</summary>
    /// <remarks>A scripted run outpaces the check's worker thread by far; this keeps such scripts deterministic.</remarks>
    internal static string? WaitForAnalytics(IGameHost host)
    {
        var handler = host.Runtime.Scenes.FindObjectOfType<Vorn_FirebaseHandler>();
        if (handler == null) return "this scene has no analytics start-up";
        if (handler.CheckQueued == null) host.RunFrame(); // its Start has not run yet
        if (handler.CheckQueued == null) return "the analytics start-up has not started its check";
        if (!handler.CheckQueued.Wait(TimeSpan.FromSeconds(30))) return "the analytics dependency check did not end within 30 seconds";
        host.RunFrame(); // the frame that runs the check's continuation
        return Constants.analyticsReady ? null : $"analytics is not available ({handler.dependencyStatus})";
    }

    public static Command Create(Option<string?> dataDir)
    {
        var command = new Command("analytics", "Print the recorded analytics events, oldest first");
        command.SetAction(parse =>
        {
            var stdout = parse.InvocationConfiguration.Output;
            var stderr = parse.InvocationConfiguration.Error;
            var path = Path.Combine(DataFolder.Resolve(parse.GetValue(dataDir)), AnalyticsEventLog.FileName);
            AnalyticsLogContents contents;
            try
            {
                contents = AnalyticsEventLog.Read(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"The analytics event log {path} could not be read: {ex.Message}");
                return Cli.StartFailed;
            }
            if (contents.Events.Count == 0 && contents.DamagedLines == 0)
                stderr.WriteLine($"No analytics events are recorded in {path}.");
            foreach (var e in contents.Events) stdout.WriteLine(TerminalText.Escape(e.ToString()));
            if (contents.DamagedLines > 0)
                stderr.WriteLine(contents.DamagedLines == 1
                    ? "1 line of the log is not a whole event (a write cut short) and was skipped."
                    : $"{contents.DamagedLines} lines of the log are not whole events and were skipped.");
            return Cli.Ok;
        });
        return command;
    }
}
