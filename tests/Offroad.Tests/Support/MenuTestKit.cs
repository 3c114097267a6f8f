namespace Offroad.Tests.Support;

/// <summary>Starts the menu scene directly on a pre-filled store and reads back what a player sees.</summary>
internal static class MenuTestKit
{
    /// <summary>Seconds the menu's loading screen covers it at entry, plus a frame.</summary>
    public const double PastEntry = 2.05;

    public static TestGame StartMenu(Action<MemoryPreferenceStore>? fill = null, bool pastEntry = true)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("PrivacyAccepted", 1);
        fill?.Invoke(store);
        var game = TestGame.Start(store, loadFirstScene: false);
        game.Runtime.Audio.Backend = new ClickCounter();
        game.Runtime.Scenes.LoadImmediately(1);
        game.RunFrame();
        if (pastEntry) game.RunSeconds(PastEntry);
        return game;
    }

    public static void RunFrame(this TestGame game) => game.RunFrames(1);

    public static MenuHandler Menu(this TestGame game) =>
        game.Runtime.Scenes.FindObjectOfType<MenuHandler>() ?? throw new InvalidOperationException("no menu in the scene");

    /// <summary>The menu panels a player sees, by field name (the loading screen included).</summary>
    public static string VisiblePanels(this TestGame game)
    {
        var m = game.Menu();
        var shown = new List<string>();
        void Add(string name, GameObject panel) { if (panel.ActiveInHierarchy) shown.Add(name); }
        Add("main", m.Main_panel);
        Add("mode", m.Mode_panel);
        Add("level", m.Level_panel);
        Add("showroom", m.Vchlselc_panel);
        Add("exit", m.Exit_panel);
        Add("loading", m.Loading_panel);
        return string.Join(",", shown);
    }

    /// <summary>Indices of the vehicles shown on the turntable.</summary>
    public static string ShownVehicles(this TestGame game)
    {
        var m = game.Menu();
        return string.Join(",", Enumerable.Range(0, m.vchls.Count).Where(i => m.vchls[i].ActiveInHierarchy));
    }

    /// <summary>Level numbers (1-based) whose buttons can be pressed.</summary>
    public static string OpenLevels(this TestGame game)
    {
        var m = game.Menu();
        return string.Join(",", Enumerable.Range(0, m.levels_tbn.Count).Where(i => m.levels_tbn[i].GetComponent<Button>()!.Interactable).Select(i => i + 1));
    }

    /// <summary>Level numbers (1-based) whose marker is shown.</summary>
    public static string MarkedLevels(this TestGame game)
    {
        var m = game.Menu();
        return string.Join(",", Enumerable.Range(0, m.levels_tbn.Count).Where(i => m.levels_tbn[i].Transform.GetChild(0).GameObject.ActiveSelf).Select(i => i + 1));
    }

    public static string CashTexts(this TestGame game) => string.Join(",", game.Menu().Cashin.Select(t => t.Value));

    /// <summary>Presses each "Operation [argument]" in turn; fails on the first that is not there.</summary>
    public static void Press(this TestGame game, params string[] steps)
    {
        foreach (var step in steps)
        {
            var parts = step.Split(' ');
            var failure = game.Click(parts[0], parts.Length > 1 ? parts[1] : null);
            Assert.True(failure == null, failure);
        }
    }

    /// <summary>Times the click sound has started (other sounds, such as music, are not counted).</summary>
    public static int Clicks(this TestGame game) => ((ClickCounter)game.Runtime.Audio.Backend).Count;

    private sealed class ClickCounter : IAudioBackend
    {
        public int Count;
        public void Play(AudioSource source) { if (source.Clip == Offroad.Game.Content.SoundBank.Click) Count++; }
        public void Stop(AudioSource source) { }
        public void Update(AudioSource source) { }
    }
}
