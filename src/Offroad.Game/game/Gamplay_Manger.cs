using System.Collections;
using System.Globalization;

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
        floor.Material = mats[LevelIndex(PlayerProgress.StoredLevel)];
        _runtime = Runtime;
        _runtime.Quitting += FinishPendingWin;
    }

    protected override void OnDestroy()
    {
        if (_runtime != null) _runtime.Quitting -= FinishPendingWin;
        if (ActiveLevel != null && PlayerProgress.CourseOf(Runtime)?.GameObject == ActiveLevel) PlayerProgress.SetCourse(Runtime, null);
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

        ActiveLevel = Levels[LevelIndex(PlayerProgress.StoredLevel) - 1];
        ActiveLevel.SetActive(true);
        PlayerProgress.SetCourse(Runtime, ActiveLevel.GetComponent<Content.LevelContent>());

        // Looked up twice, position then orientation, as the scene was set up to do.
        ActiveVehicle.Transform.Position = GameObject.FindWithTag("Spawn_Point")!.Transform.Position;
        ActiveVehicle.Transform.Rotation = GameObject.FindWithTag("Spawn_Point")!.Transform.Rotation;

        StartedAt = Time.TimeSinceStart;
        controlsCanvas.Enabled = true;
        Lives.Value = OutcomeTexts.Number(Lives_Player);
        Level_Number.Value = OutcomeTexts.Number(PlayedLevel());
        AutopilotRequest.Apply(Runtime);
        Replay.RunSession.LevelStarted(this, PlayedLevel(), v);
    }

    /// <summary>"level_number" read now, as the level being played: a stored value the scene has no level
    /// for stands for level 1, the level shown, so a win of it pays and unlocks as level 1's does.</summary>
    private int PlayedLevel() => LevelIndex(PlayerProgress.StoredLevel);

    /// <summary>The level to show for a stored "level_number": the progress guard's, said once when it is not the stored value.</summary>
    /// <remarks>A fresh store reaches this scene with 0 when mode 1 is the first choice; the stored value is left as it is.</remarks>
    private int LevelIndex(int stored)
    {
        if (PlayerProgress.IsLevel(stored)) return stored;
        // No level for it (0 on a fresh store, a value edited by hand): play level 1, and pay, unlock, show and
        // caption it as level 1, the level the player actually drives.
        if (!_levelGuardLogged)
        {
            Debug.Log($"level_number {stored} is not a level of this scene (1 to {PlayerProgress.LevelCount}); playing level 1");
            _levelGuardLogged = true;
        }
        return PlayerProgress.Guard(stored);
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
        // Not once an outcome has begun, even one that came while paused: the outcome turned them off for good.
        if (_controlsBeforePause && !_ended) controlsCanvas.Enabled = true;
        _controlsBeforePause = false;
    }

    private bool _controlsBeforePause;
    /// <summary>Whether an outcome routine has begun (its banner shows) this visit.</summary>
    private bool _ended;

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
        ShowLoading(10f, TrailCaption(PlayedLevel()));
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

    /// <summary>The first steps of either outcome: the hit text gives way to the outcome's banner, the on-screen
    /// controls go off and the run counts as ended.</summary>
    private void BeginOutcome(GameObject banner)
    {
        LevelHit_Text.SetActive(false);
        banner.SetActive(true);
        controlsCanvas.Enabled = false;
        _ended = true;
        Ended?.Invoke();
    }

    public IEnumerator WinFunction()
    {
        BeginOutcome(LevelComplete_Text);
        _winPending = true;
        yield return Waits.TwoSeconds;
        if (!_winPending) yield break; // finished already: the run is quitting
        FinishWin();
    }

    private bool _winPending;
    private EngineRuntime? _runtime;

    /// <summary>Raised when a level ends: the win or the fail banner shows.</summary>
    public event Action? Ended;

    /// <summary>Raised when the win panel shows, after the win's writes.</summary>
    public event Action? WinShown;

    /// <summary>The win routine after its banner.</summary>
    private void FinishWin()
    {
        _winPending = false;
        LevelComplete_Text.SetActive(false);
        Vchl_Camera.SetActive(false);
        Levels[PlayedLevel() - 1].SetActive(false);
        if (win) return;
        WonReward = PlayerProgress.Reward(PlayedLevel());
        Coins.Value = OutcomeTexts.Reward(PlayedLevel());
        // The reward, the unlock and the next level commit as one, read inside the transaction that writes them: a
        // run killed in between keeps all of them or none, and another game's cash written meanwhile is added to.
        var raised = PlayerProgress.PayWin();
        ControlPanel.SetActive(false);
        WinPanel.SetActive(true);
        if (raised) Debug.Log(OutcomeTexts.LevelAddedLine(PlayedLevel()));
        win = true;
        SendDesignEvent(OutcomeTexts.SuccessEvent(PlayedLevel()));
        WinShown?.Invoke();
    }

    /// <summary>The run is quitting (the window closed, the exit question, a script's quit) while the win banner is
    /// up: the win's writes are made now rather than lost with the routine.</summary>
    private void FinishPendingWin()
    {
        if (_winPending) FinishWin();
    }

    public IEnumerator FailFunction()
    {
        BeginOutcome(LevelFail_Text);
        yield return Waits.TwoSeconds;
        LevelFail_Text.SetActive(false);
        Vchl_Camera.SetActive(false);
        // Shown before the latch: a fail after a win still ends on this panel.
        FailPanel.SetActive(true);
        if (win) yield break;
        win = true;
        SendDesignEvent(OutcomeTexts.FailEvent(PlayedLevel()));
    }

    /// <summary>Tests watch the design events of <paramref name="runtime"/>'s run here until the analytics SDK can be
    /// observed itself.</summary>
    internal static void WatchDesignEvents(EngineRuntime runtime, Action<string>? seen) => GameRunState.Of(runtime).DesignEventSent = seen;

    private void SendDesignEvent(string name)
    {
        AdmobAdsManager.DesignEvent(name);
        if (Constants.analyticsReady) GameRunState.Find(Runtime)?.DesignEventSent?.Invoke(name);
    }

    internal static void ResetForTests() => Instance = null;
}
