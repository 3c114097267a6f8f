using System.Numerics;

namespace Offroad.Game.Scenes;

/// <summary>Makes a level button look locked (grey, a lock beside its number) until it is made interactable, and shows
/// the medal of a won level's best time.</summary>
public sealed class LevelButtonLook : Behaviour
{
    public string Number = "";
    public int Level;
    public UiImage? MedalImage;
    private Button _button = null!;
    private int _shown = -1; // -1 not drawn yet, 0 locked, 1 open

    protected override void Awake() => _button = GameObject.GetComponent<Button>()!;

    // On enable, not at start: the list may be built hidden, and the medals must be right whenever it shows.
    protected override void OnEnable()
    {
        if (MedalImage == null || Level < 1) return;
        var medal = RaceRecords.MedalFor(Level, RaceRecords.BestTime(Level));
        MedalImage.Color = WinResults.ColourOf(medal);
        MedalImage.GameObject.SetActive(medal != Medal.None);
    }

    protected override void Update()
    {
        var open = _button.Interactable ? 1 : 0;
        if (open == _shown) return;
        _shown = open;
        _button.Label = Number;
        _button.FontSize = open == 1 ? 46 : 34;
        _button.Icon = open == 1 ? null : ImageShape.Lock;
        _button.Fill = open == 1 ? Palette.Accent : Palette.Locked;
        _button.TextColor = open == 1 ? Palette.ButtonText : Palette.TextDim;
    }
}
