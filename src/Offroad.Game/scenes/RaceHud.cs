using System.Globalization;
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;

namespace Offroad.Game.Scenes;

/// <summary>The race in the HUD: the level's clock, the best time, the way left to the finish and the cash; at the
/// win it keeps the time as the level's best if it beats it and fills the win panel's time, best time and medal.</summary>
/// <remarks>The clock runs in scaled time from the first frame until the finish or the last life (the outcome
/// banners show), so a pause stops it. Texts come from tables made once, so a frame allocates nothing.</remarks>
public sealed class RaceClock : Behaviour
{
    public UiText Time = null!, Best = null!, DistanceLeft = null!, Cash = null!;
    public ProgressBar Progress = null!;
    /// <summary>The win panel's result texts and medal, set by the scene.</summary>
    public WinResults? Results;

    private static string[]? _metres;
    private double _elapsed;
    private bool _stopped, _recorded;
    private int _level;
    private IReadOnlyList<Vector3> _route = [];
    private float[] _arc = [];
    private float _lastLeft = -1;
    private int _cashAfterWin;
    private string _cashAfterWinText = "";

    /// <summary>The level's time so far, milliseconds.</summary>
    public int ElapsedMs => (int)(_elapsed * 1000);

    public bool Stopped => _stopped;

    protected override void Start()
    {
        var m = Gamplay_Manger.Instance;
        var content = m?.ActiveLevel?.GetComponent<LevelContent>();
        _level = content?.Level ?? 1;
        _route = content?.Route ?? [];
        _arc = new float[_route.Count];
        for (var i = 1; i < _route.Count; i++) _arc[i] = _arc[i - 1] + Flat(_route[i] - _route[i - 1]).Length();
        var best = RaceRecords.BestTime(_level);
        RaceRecords.Prepare();
        Best.Value = best > 0 ? "BEST " + RaceRecords.Format(best) : "";
        var cash = Prefs.GetInt(PrefKeys.cashin);
        Cash.Value = cash.ToString(CultureInfo.InvariantCulture);
        // What the balance will read after a win, made now: the win frame must not allocate.
        _cashAfterWin = Prefs.SaturatingAdd(cash, _level * 50);
        _cashAfterWinText = _cashAfterWin.ToString(CultureInfo.InvariantCulture);
        Results?.Prepare(_level);
        Tick();
    }

    protected override void Update()
    {
        var m = Gamplay_Manger.Instance;
        if (m == null) return;
        if (!_stopped && (m.LevelComplete_Text.ActiveSelf || m.LevelFail_Text.ActiveSelf || m.WinPanel.ActiveSelf || m.FailPanel.ActiveSelf))
            _stopped = true;
        if (!_stopped) _elapsed += Engine.Time.DeltaTime;
        Tick();
        if (m.WinPanel.ActiveSelf) RecordWin();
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
            Results?.Show(_level, ms, isNew ? ms : before, isNew);
            var cash = Prefs.GetInt(PrefKeys.cashin);
            Cash.Value = cash == _cashAfterWin ? _cashAfterWinText : cash.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Tick()
    {
        // From the time table made at load; past its 10 minutes the clock holds at 9:59.9 rather than allocate.
        Time.Value = RaceRecords.Format(Math.Min(ElapsedMs, 599_999));
        var car = Gamplay_Manger.Instance?.ActiveVehicle;
        if (car == null || _route.Count < 2) return;
        var total = _arc[^1];
        var done = Along(car.Transform.Position);
        var left = MathF.Max(0, total - done);
        Progress.Value = total > 0 ? Math.Clamp(done / total, 0, 1) : 0;
        var metres = (int)MathF.Ceiling(left);
        if (metres == (int)_lastLeft) return;
        _lastLeft = metres;
        var table = _metres ??= Table(2001, i => i.ToString(CultureInfo.InvariantCulture) + " m to the finish");
        DistanceLeft.Value = metres <= 0 ? "FINISH!" : table[Math.Min(metres, table.Length - 1)];
    }

    /// <summary>Metres along the route of the point nearest <paramref name="p"/>.</summary>
    private float Along(Vector3 p)
    {
        var best = float.MaxValue;
        var s = 0f;
        var q = new Vector2(p.X, p.Z);
        for (var i = 0; i + 1 < _route.Count; i++)
        {
            var a = new Vector2(_route[i].X, _route[i].Z);
            var b = new Vector2(_route[i + 1].X, _route[i + 1].Z);
            var ab = b - a;
            var len2 = ab.LengthSquared();
            var u = len2 > 0 ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0, 1) : 0;
            var d = Vector2.DistanceSquared(q, a + ab * u);
            if (d < best) { best = d; s = _arc[i] + u * (_arc[i + 1] - _arc[i]); }
        }
        return s;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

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
