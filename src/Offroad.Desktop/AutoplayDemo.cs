using System.Globalization;

namespace Offroad.Desktop;

/// <summary>The <c>--autoplay</c> demo: plays the game by itself, forever, pressing buttons as a player would.</summary>
/// <remarks>Accepts the notice, picks the career mode, the next unlocked level and vehicle 0, lets the
/// autopilot drive to the finish, then presses next after a win and restart after a fail. It looks at
/// the screen twice a second of real time (the host's clock, so a headless run is the same every time).</remarks>
public sealed class AutoplayDemo : Behaviour
{
    private const double Poll = 0.5;
    /// <summary>Seconds the menu gets to unlock its levels (it does so 2 s after it starts).</summary>
    private const double MenuSettle = 2.5;
    /// <summary>A level still undecided after this long is restarted: the autopilot is stuck.</summary>
    private const double GiveUp = 300;

    private double _sinceLook;
    private double _inScene;
    private Scene? _scene;
    private string? _lastPress;

    public static AutoplayDemo Install(EngineRuntime runtime)
    {
        var go = new GameObject("AutoplayDemo");
        runtime.Scenes.DontDestroyOnLoad(go);
        if (runtime.HasVehicles) runtime.AutopilotAsked = AutopilotMode.Finish;
        else Debug.LogError("autoplay: no vehicle package is wired; the demo presses the buttons but nobody drives.");
        return go.AddComponent<AutoplayDemo>();
    }

    protected override void Update()
    {
        var rt = Runtime;
        if (_scene != rt.Scenes.Active)
        {
            _scene = rt.Scenes.Active;
            _inScene = 0;
            _lastPress = null;
        }
        _inScene += Time.UnscaledDeltaTime;
        _sinceLook += Time.UnscaledDeltaTime;
        if (_sinceLook < Poll) return;
        _sinceLook = 0;
        // An ad over the game takes every press: close it as a player would, once its close control shows.
        if (rt.HasAdsNetwork && rt.AdsNetwork is SimulatedAdsNetwork { Screen.CoversGame: true } ads)
        {
            // Not a press for a recorded session: the demo runs again in the play and closes it itself.
            ads.Screen.Close();
            return;
        }
        switch (_scene.Name)
        {
            case "Startup": Press("Accept"); break;
            case "MainMenu": if (_inScene >= MenuSettle) Menu(); break;
            case "GamePlay": Gameplay(); break;
        }
    }

    private void Menu()
    {
        if (Press("Play_btn")) return;
        var career = Find("Mode_selec", b => b.Label.Contains("career", StringComparison.OrdinalIgnoreCase))
                     ?? Find("Mode_selec", b => b.Argument != "1");
        if (career != null) { Press(career); return; }
        Button? level = null;
        var best = 0;
        foreach (var b in Buttons())
            if (b.Operation == "Level_Selection" && int.TryParse(b.Argument, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > best)
            {
                best = n;
                level = b;
            }
        if (level != null) { Press(level); return; }
        if (Find("Vchl_Select", _ => true) is { } select)
        {
            // Browse to vehicle 0 first; the showroom's browse index tells where it stands.
            if (ShowroomIndex() is > 0 && Press("Vchl_Right")) return;
            Press(select);
            return;
        }
        if (_inScene > MenuSettle + 5 && _lastPress == null) Shortcut();
    }

    private void Gameplay()
    {
        var manager = Gamplay_Manger.Instance;
        if (manager == null || manager.IsDestroyed) return;
        // Once is enough: each press starts its own scene load, and the panel stays up while the first one runs.
        if (_lastPress is "Next" or "Restart") return;
        if (manager.WinPanel.ActiveInHierarchy) { Press("Next"); return; }
        if (manager.FailPanel.ActiveInHierarchy) { Press("Restart"); return; }
        if (_inScene > GiveUp && !manager.LoadingPanel.ActiveInHierarchy)
        {
            Debug.LogError($"autoplay: level {Prefs.GetInt(PrefKeys.level_number)} undecided after {GiveUp} s; restarting it.");
            if (!manager.PausePAnel.ActiveInHierarchy) Press("PauseFunction");
            Press("Restart");
        }
    }

    /// <summary>A menu with none of the expected buttons: go to the next unlocked level directly.</summary>
    private void Shortcut()
    {
        var level = Math.Clamp(Prefs.GetInt(PrefKeys.compare) + 1, 1, 20);
        Debug.LogError($"autoplay: the menu offers no way to a level; loading level {level} with vehicle 0 directly.");
        Prefs.SetInt(PrefKeys.level_number, level);
        Prefs.SetInt(PrefKeys.Vchl_number, 0);
        _lastPress = "shortcut";
        SceneManager.LoadSceneAsync("GamePlay");
    }

    /// <summary>The showroom's browse index, read off the menu behaviour.</summary>
    private static int? ShowroomIndex()
    {
        foreach (var b in EngineRuntime.Require().Scenes.FindObjectsOfType<Behaviour>())
            if (b is MenuHandler menu) return menu.vchls_number;
        return null;
    }

    private static IEnumerable<Button> Buttons()
    {
        var ui = EngineRuntime.Require().Ui;
        ui.Collect();
        return ui.PressableButtons();
    }

    private static Button? Find(string operation, Func<Button, bool> match)
    {
        Button? found = null;
        foreach (var b in Buttons())
            if (b.Operation == operation && match(b)) found = b; // the last drawn is on top
        return found;
    }

    private bool Press(string operation) => Find(operation, _ => true) is { } b && Press(b);

    private bool Press(Button b)
    {
        if (!b.Press()) return false;
        _lastPress = b.Operation;
        Debug.Log("autoplay: " + b.Operation + (b.Argument == null ? "" : " " + b.Argument));
        return true;
    }
}
