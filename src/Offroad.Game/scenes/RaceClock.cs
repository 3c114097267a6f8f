using System.Globalization;

namespace Offroad.Game.Scenes;

/// <summary>The race in the HUD: the level's clock, the best time, the way left to the finish and the cash; at the
/// win it keeps the time as the level's best if it beats it and fills the win panel's time, best time and medal.</summary>
/// <remarks>The clock runs in scaled time from the player's first throttle or steering (the HUD reads "Ready" until
/// then; the autopilot's first drive counts too) until the finish or the last life (the outcome banners show), so the
/// load, the first look round and a pause cost nothing. The way left is measured along the trail from the vehicle's
/// nearest trail point, as <c>state</c> tells it, and reads 0 once the finish is crossed. Texts come from tables made
/// once, so a frame allocates nothing.</remarks>
public sealed class RaceClock : Behaviour
{
    public UiText Time = null!, Best = null!, DistanceLeft = null!, Cash = null!;
    public ProgressBar Progress = null!;
    /// <summary>The win panel's result texts and medal, set by the scene.</summary>
    public WinResults? Results;
    /// <summary>Where the vehicle is against the trail; set by the scene.</summary>
    public TrailKeeper? Trail;
    public const string ReadyText = "Ready";

    private static string[]? _metres;
    private double _elapsed, _sinceStart;
    private bool _stopped, _recorded, _started;
    private int _level;
    private float _lastLeft = -1;
    private int _cashAfterWin;
    private string _cashAfterWinText = "";

    /// <summary>The level's time so far, milliseconds. A level that ends with no throttle or steering ever seen (the
    /// vehicle got there by some other way than the controls this clock watches) is timed from its start instead, so an
    /// outcome never carries a time of nothing.</summary>
    public int ElapsedMs => (int)((_started || !_stopped ? _elapsed : _sinceStart) * 1000);

    public bool Stopped => _stopped;

    /// <summary>Whether the clock has started (the player's first throttle or steering).</summary>
    public bool Started => _started;

    protected override void Start()
    {
        var content = PlayerProgress.CourseOf(Runtime);
        _level = content?.Level ?? 1;
        var best = RaceRecords.BestTime(_level);
        RaceRecords.Prepare();
        Best.Value = best > 0 ? "BEST " + RaceRecords.Format(best) : "";
        var cash = Prefs.GetInt(PrefKeys.cashin);
        Cash.Value = cash.ToString(CultureInfo.InvariantCulture);
        // What the balance will read after a win, made now: the win frame must not allocate.
        _cashAfterWin = Prefs.SaturatingAdd(cash, PlayerProgress.Reward(_level));
        _cashAfterWinText = _cashAfterWin.ToString(CultureInfo.InvariantCulture);
        Results?.Prepare(_level);
        Tick();
    }

    /// <summary>Listens for the end of the level (the clock stops at either banner) and the win panel (the time is recorded).</summary>
    public void Follow(Gamplay_Manger manager)
    {
        manager.Ended += Stop;
        manager.WinShown += RecordWin;
    }

    /// <summary>Stops the clock: the level has ended.</summary>
    public void Stop() => _stopped = true;

    protected override void Update()
    {
        if (!_started && !_stopped) _started = Trail?.DrivingInput() == true || AutopilotDriving();
        if (!_stopped && _started) _elapsed += Offroad.Engine.Core.Time.DeltaTime;
        if (!_stopped) _sinceStart += Offroad.Engine.Core.Time.DeltaTime;
        Tick();
    }

    /// <summary>Once per visit, when the win panel shows: keeps the time if it is the level's best and fills the panel.
    /// The panel calls it as it opens (the HUD is hidden by then, so this behaviour's own frame no longer runs).</summary>
    public void RecordWin()
    {
        if (_recorded) return;
        _stopped = true;
        {
            _recorded = true;
            var ms = ElapsedMs;
            var before = RaceRecords.BestTime(_level);
            var isNew = RaceRecords.Record(_level, ms);
            Replay.RunSession.Won(Runtime, isNew);
            Results?.Show(_level, ms, isNew ? ms : before, isNew);
            var cash = Prefs.GetInt(PrefKeys.cashin);
            Cash.Value = cash == _cashAfterWin ? _cashAfterWinText : cash.ToString(CultureInfo.InvariantCulture);
        }
    }

    private bool AutopilotDriving() => Runtime.HasVehicles && Runtime.Vehicles.Autopilot.Mode != Platform.AutopilotMode.Off;

    private void Tick()
    {
        // From the time table made at load; past its 10 minutes the clock holds at 9:59.9 rather than allocate.
        Time.Value = _started || _stopped ? RaceRecords.Format(Math.Min(ElapsedMs, 599_999)) : ReadyText;
        var trail = Trail;
        if (trail == null || trail.Trail.Count < 2 || Gamplay_Manger.Instance?.ActiveVehicle == null) return;
        var total = trail.Trail.Length;
        var left = trail.DistanceLeftM;
        Progress.Value = total > 0 ? Math.Clamp(1 - left / total, 0, 1) : 0;
        var metres = (int)MathF.Ceiling(left);
        if (metres == (int)_lastLeft) return;
        _lastLeft = metres;
        var table = _metres ??= Table(2001, i => i.ToString(CultureInfo.InvariantCulture) + " m to the finish");
        DistanceLeft.Value = metres <= 0 ? "FINISH!" : table[Math.Min(metres, table.Length - 1)];
    }

    private static string[] Table(int n, Func<int, string> f)
    {
        var t = new string[n];
        for (var i = 0; i < n; i++) t[i] = f(i);
        return t;
    }
}
