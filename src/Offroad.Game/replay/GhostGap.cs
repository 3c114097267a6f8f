using System.Globalization;

namespace Offroad.Game.Replay;

/// <summary>The HUD's gap to the ghost, taken as the player passes each quarter of the trail: "-1.3 s" ahead of
/// the ghost, "+0.8 s" behind.</summary>
public sealed class GhostGap : Behaviour
{
    public UiText Text = null!, Caption = null!;
    public GameObject Pill = null!;
    public GhostCar? Ghost;
    public TrailQuarters? Trail;
    private int _passed;
    private static string[]? _texts;
    private const int Tenths = 999;

    /// <summary>The last gap taken, seconds (negative: the player is ahead); null before the first quarter or without a ghost.</summary>
    public double? GapSeconds { get; private set; }

    public static void Prepare() => _texts ??= Build();

    private static string[] Build()
    {
        var t = new string[2 * Tenths + 1];
        for (var i = -Tenths; i <= Tenths; i++)
            t[i + Tenths] = (i < 0 ? "-" : "+") + (Math.Abs(i) / 10.0).ToString("0.0", CultureInfo.InvariantCulture) + " s";
        return t;
    }

    public static string Format(int tenths) => (_texts ??= Build())[Math.Clamp(tenths, -Tenths, Tenths) + Tenths];

    public void Begin(GhostCar? ghost, TrailQuarters? trail)
    {
        Prepare();
        Ghost = ghost;
        Trail = trail;
        _passed = 0;
        GapSeconds = null;
        // A replay says so where the gap would be.
        var replaying = RunRecorder.Of(Runtime).Playing;
        Caption.Value = replaying ? "REPLAY" : "GHOST";
        Text.Value = "";
        Pill.SetActive(replaying);
    }

    protected override void Update()
    {
        if (Ghost == null || Trail == null) return;
        var run = RunRecorder.Of(Runtime);
        var player = Gamplay_Manger.Instance?.ActiveVehicle;
        if (player == null) return;
        var q = Trail.QuarterOf(player.Transform.Position, run.FinishStep >= 0);
        while (_passed < q)
        {
            _passed++;
            var at = _passed == 4 ? run.FinishStep : run.Steps;
            var ghostAt = Ghost.QuarterSteps[_passed];
            if (ghostAt < 0) continue;
            var steps = at - ghostAt;
            GapSeconds = steps / 60.0;
            // Tenths cut towards zero from the player's side: a gap never reads better than it is.
            var tenths = steps >= 0 ? (steps * 10 + 59) / 60 : -((-steps * 10) / 60);
            Text.Value = Format(tenths);
            Text.Color = steps <= 0 ? Scenes.Palette.Success : Scenes.Palette.Danger;
            Pill.SetActive(true);
        }
    }
}
