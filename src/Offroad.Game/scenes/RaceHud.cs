using System.Globalization;
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;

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
        var content = PlayerProgress.Course;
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
        if (!_stopped && _started) _elapsed += Engine.Time.DeltaTime;
        if (!_stopped) _sinceStart += Engine.Time.DeltaTime;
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
            Replay.RunSession.Won(isNew);
            Results?.Show(_level, ms, isNew ? ms : before, isNew);
            var cash = Prefs.GetInt(PrefKeys.cashin);
            Cash.Value = cash == _cashAfterWin ? _cashAfterWinText : cash.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static bool AutopilotDriving() =>
        Platform.VehiclePackage.IsWired && Platform.VehiclePackage.Current.Autopilot.Mode != Platform.AutopilotMode.Off;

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

/// <summary>The win panel's result: the time, the best time and the medal.</summary>
public sealed class WinResults : Behaviour
{
    public UiText Time = null!, Best = null!, Note = null!, MedalName = null!;
    public UiImage MedalImage = null!;
    public RaceClock? Clock;
    /// <summary>The card's star reveal: as many stars as the medal is worth.</summary>
    public starFxController? Stars;

    /// <summary>Stars a medal is worth: one for bronze, two for silver, three for gold, none without a medal.</summary>
    public static int StarsFor(Medal m) => m switch
    {
        Medal.Gold => 3,
        Medal.Silver => 2,
        Medal.Bronze => 1,
        _ => 0,
    };

    protected override void OnEnable() => Clock?.RecordWin();

    public static Color ColourOf(Medal m) => m switch
    {
        Medal.Gold => new Color(255, 200, 40),
        Medal.Silver => new Color(200, 208, 220),
        Medal.Bronze => new Color(205, 127, 60),
        _ => Palette.Locked,
    };

    private int _notesLevel;
    private string _gold = "", _silver = "", _bronze = "";

    /// <summary>Makes the level's target notes ahead, at load: the win frame must not allocate.</summary>
    public void Prepare(int level)
    {
        if (_notesLevel == level) return;
        _notesLevel = level;
        var (gold, silver, bronze) = RaceRecords.Thresholds(level);
        _gold = "Gold: under " + RaceRecords.Format(gold);
        _silver = "Silver: under " + RaceRecords.Format(silver);
        _bronze = "Bronze: under " + RaceRecords.Format(bronze);
    }

    public void Show(int level, int ms, int best, bool isNew)
    {
        Prepare(level);
        var medal = RaceRecords.MedalFor(level, ms);
        if (Stars != null) Stars.ea = StarsFor(medal);
        Time.Value = RaceRecords.Format(ms);
        Best.Value = RaceRecords.Format(best);
        MedalName.Value = RaceRecords.Name(medal);
        MedalName.Color = ColourOf(medal);
        MedalImage.Color = ColourOf(medal);
        Note.Value = isNew ? "NEW BEST TIME!"
            : medal is Medal.Gold or Medal.Silver ? _gold
            : medal == Medal.Bronze ? _silver
            : _bronze;
        Note.Color = isNew ? Palette.Success : Palette.TextDim;
    }
}

/// <summary>Keeps the reward's coin and number centred together on the win card, whatever the number's width.</summary>
public sealed class CoinRow : Behaviour
{
    public UiImage Coin = null!;
    public UiText Amount = null!;
    public float CardWidth = 500f;
    /// <summary>Width of one digit as a share of the font size (bold digits).</summary>
    private const float DigitWidth = 0.7f;

    protected override void Update()
    {
        var textW = Amount.Value.Length * Amount.FontSize * DigitWidth;
        var gap = 12f;
        var total = Coin.Rect.Width + gap + textW;
        var left = (CardWidth - total) / 2;
        Coin.Rect = Coin.Rect with { X = left };
        Amount.Rect = Amount.Rect with { X = left + Coin.Rect.Width + gap, Width = textW + 20 };
    }
}
