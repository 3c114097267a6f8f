using System.Collections;
using System.Globalization;
using Offroad.Engine;

namespace Offroad.Game;

/// <summary>The gameplay scene: which level and vehicle are active this visit, the buttons, the scene loads
/// and the win and fail routines.</summary>
public class Gamplay_Manger : Behaviour
{
    public GameObject Vchl_Camera = null!;
    /// <summary>The manager of the gameplay scene now loaded; read only while that scene is loaded.</summary>
    public static Gamplay_Manger? Instance;
    /// <summary>The vehicle package's on-screen driving controls.</summary>
    public Canvas controlsCanvas = null!;
    public GameObject PausePAnel = null!;
    public GameObject FailPanel = null!;
    public GameObject WinPanel = null!;
    public GameObject ControlPanel = null!;
    public GameObject LoadingPanel = null!;
    public GameObject LevelComplete_Text = null!;
    public GameObject LevelFail_Text = null!;
    public GameObject LevelHit_Text = null!;
    public UiText Coins = null!;
    public UiText Lives = null!;
    public UiText Level_Number = null!;
    public int Lives_Player = 3;
    public List<GameObject> Vchls = new();
    public List<GameObject> Levels = new();
    public bool win;
    public MeshRenderer floor = null!;
    public List<Material> mats = new();
    /// <summary>Found when the object is created; no call is made on it.</summary>
    public AdmobAdsManager? adsManager;

    /// <summary>What the win of this visit paid (L x 50 for the level played); 0 before a win.</summary>
    public int WonReward { get; private set; }

    /// <summary>The vehicle shown this visit (after the range guard).</summary>
    public GameObject? ActiveVehicle { get; private set; }

    /// <summary>The level content shown this visit (after the range guard).</summary>
    public GameObject? ActiveLevel { get; private set; }

    private bool _levelGuardLogged;

    // The player's vehicle starts the outcome routines by name.
    static Gamplay_Manger()
    {
        Operations.Routine<Gamplay_Manger>(nameof(WinFunction), static m => m.WinFunction());
        Operations.Routine<Gamplay_Manger>(nameof(FailFunction), static m => m.FailFunction());
    }

    /// <summary>Scaled game time, in seconds, when this visit's level started.</summary>
    public double StartedAt { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        // The outcome routines start by name on the frame a level ends; made now, that frame allocates nothing.
        PrepareCoroutine(nameof(WinFunction));
        PrepareCoroutine(nameof(FailFunction));
        _ = Waits.TwoSeconds; // the shared waits are made now, not on the first frame that yields one
        adsManager = SceneManager.FindObjectOfType<AdmobAdsManager>();
        floor.Material = mats[LevelIndex(Prefs.GetInt(PrefKeys.level_number))];
    }

    protected override void Start()
    {
        var v = Prefs.GetInt(PrefKeys.Vchl_number);
        if (v < 0 || v >= Vchls.Count)
        {
            Debug.Log($"Vchl_number {v} is not a vehicle of this scene (0 to {Vchls.Count - 1}); driving vehicle 0");
            v = 0;
        }
        ActiveVehicle = Vchls[v];
        ActiveVehicle.SetActive(true);

        ActiveLevel = Levels[LevelIndex(Prefs.GetInt(PrefKeys.level_number)) - 1];
        ActiveLevel.SetActive(true);

        // Looked up twice, position then orientation, as the scene was set up to do.
        ActiveVehicle.Transform.Position = GameObject.FindWithTag("Spawn_Point")!.Transform.Position;
        ActiveVehicle.Transform.Rotation = GameObject.FindWithTag("Spawn_Point")!.Transform.Rotation;

        StartedAt = Time.TimeSinceStart;
        controlsCanvas.Enabled = true;
        Lives.Value = OutcomeTexts.Number(Lives_Player);
        Level_Number.Value = OutcomeTexts.Number(PlayedLevel());
        AutopilotRequest.Apply();
        Replay.RunSession.LevelStarted(this, PlayedLevel(), v);
    }

    /// <summary>"level_number" read now, as the level being played: a stored value the scene has no level
    /// for stands for level 1, the level shown, so a win of it pays and unlocks as level 1's does.</summary>
    private int PlayedLevel() => LevelIndex(Prefs.GetInt(PrefKeys.level_number));

    /// <summary>The level to show for a stored "level_number": itself when the scene has it, else level 1.</summary>
    /// <remarks>A fresh store reaches this scene with 0 when mode 1 is the first choice; the stored value is left as it is.</remarks>
    private int LevelIndex(int stored)
    {
        if (stored >= 1 && stored <= Levels.Count && stored < mats.Count) return stored;
        // No level for it (0 on a fresh store, a value edited by hand): play level 1 rather than index out of
        // the lists, and pay, unlock and show it as level 1, the level the player actually drives.
        if (!_levelGuardLogged)
        {
            Debug.Log($"level_number {stored} is not a level of this scene (1 to {Math.Min(Levels.Count, mats.Count - 1)}); playing level 1");
            _levelGuardLogged = true;
        }
        return 1;
    }

    public void PauseFunction()
    {
        // The pedals go with the HUD, and come back on resume only if they were up (an outcome turns them off).
        _controlsBeforePause = controlsCanvas.Enabled;
        controlsCanvas.Enabled = false;
        ControlPanel.SetActive(false);
        PausePAnel.SetActive(true);
        // Not 0: physics and waits still creep on at a ten-thousandth of normal speed.
        Time.TimeScale = 0.0001f;
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        PausePAnel.SetActive(false);
        ControlPanel.SetActive(true);
        if (_controlsBeforePause) controlsCanvas.Enabled = true;
        _controlsBeforePause = false;
    }

    private bool _controlsBeforePause;

    public void Restart()
    {
        // Before the wait, so a pause in force does not stretch it.
        Time.TimeScale = 1f;
        ControlPanel.SetActive(false);
        ShowLoading(1f, TrailCaption(PlayedLevel()));
        StartCoroutine(LoadYourAsyncScene("GamePlay"));
    }

    public void Home()
    {
        Time.TimeScale = 1f;
        ControlPanel.SetActive(false);
        ShowLoading(1f, "Back to the garage");
        StartCoroutine(LoadYourAsyncScene("MainMenu"));
    }

    public void Next()
    {
        ControlPanel.SetActive(false);
        ShowLoading(10f, TrailCaption(LevelIndex(Prefs.GetInt(PrefKeys.level_number))));
        StartCoroutine(LoadYourAsyncSceneDelay("GamePlay"));
    }

    private static string TrailCaption(int level) => "Loading the trail: level " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows the loading panel with its bar paced to the wait that follows, and what it loads.</summary>
    private void ShowLoading(float seconds, string caption)
    {
        var bar = LoadingPanel.GetComponent<Scenes.LoadingBar>();
        if (bar != null) bar.Seconds = seconds;
        var text = LoadingPanel.Transform.ChildCount > 1 ? LoadingPanel.Transform.GetChild(1).GameObject.GetComponent<UiText>() : null;
        if (text != null) text.Value = caption;
        LoadingPanel.SetActive(true);
    }

    public IEnumerator LoadYourAsyncScene(string name)
    {
        yield return new WaitForSeconds(1f);
        var load = SceneManager.LoadSceneAsync(name);
        while (!load.IsDone) yield return null;
    }

    public IEnumerator LoadYourAsyncSceneDelay(string name)
    {
        yield return new WaitForSeconds(10f);
        var load = SceneManager.LoadSceneAsync(name);
        while (!load.IsDone) yield return null;
    }

    public IEnumerator WinFunction()
    {
        LevelHit_Text.SetActive(false);
        LevelComplete_Text.SetActive(true);
        controlsCanvas.Enabled = false;
        yield return Waits.TwoSeconds;
        LevelComplete_Text.SetActive(false);
        Vchl_Camera.SetActive(false);
        Levels[PlayedLevel() - 1].SetActive(false);
        if (win) yield break;
        var reward = PlayedLevel() * 50;
        WonReward = reward;
        Coins.Value = OutcomeTexts.Reward(PlayedLevel());
        // The reward, the unlock and the next level commit as one: a run killed in between keeps all of
        // them or none, so a level is never paid twice nor paid without being unlocked.
        var raised = false;
        using (var batch = Prefs.Batch())
        {
            // Held at the top of the int range: a balance near it must not wrap round to a debt.
            Prefs.SetInt(PrefKeys.cashin, Prefs.SaturatingAdd(Prefs.GetInt(PrefKeys.cashin), PlayedLevel() * 50));
            if (PlayedLevel() < 20)
            {
                if (Prefs.GetInt(PrefKeys.compare) < PlayedLevel())
                    Prefs.SetInt(PrefKeys.compare, PlayedLevel());
                Prefs.SetInt(PrefKeys.level_number, PlayedLevel() + 1);
                raised = true;
            }
            batch.Commit();
        }
        ControlPanel.SetActive(false);
        WinPanel.SetActive(true);
        if (raised) Debug.Log(OutcomeTexts.LevelAddedLine(PlayedLevel()));
        win = true;
        SendDesignEvent(OutcomeTexts.SuccessEvent(PlayedLevel()));
    }

    public IEnumerator FailFunction()
    {
        LevelHit_Text.SetActive(false);
        LevelFail_Text.SetActive(true);
        controlsCanvas.Enabled = false;
        yield return Waits.TwoSeconds;
        LevelFail_Text.SetActive(false);
        Vchl_Camera.SetActive(false);
        // Shown before the latch: a fail after a win still ends on this panel.
        FailPanel.SetActive(true);
        if (win) yield break;
        win = true;
        SendDesignEvent(OutcomeTexts.FailEvent(PlayedLevel()));
    }

    /// <summary>Tests watch the design events here until the analytics SDK can be observed itself.</summary>
    internal static Action<string>? DesignEventSent;

    private static void SendDesignEvent(string name)
    {
        AdmobAdsManager.DesignEvent(name);
        if (Constants.analyticsReady) DesignEventSent?.Invoke(name);
    }

    internal static void ResetForTests()
    {
        Instance = null;
        DesignEventSent = null;
    }
}
