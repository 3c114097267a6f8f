using System.Numerics;

namespace Offroad.Game.Scenes;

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
