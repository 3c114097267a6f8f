using Offroad.Engine;
using Offroad.Game.Scenes;

namespace Offroad.Game;

/// <summary>Esc in the menu: back on a panel with a back button, closes the settings, and on the main panel asks
/// whether to quit. Nothing happens while the loading screen shows.</summary>
public sealed class MenuKeys : Behaviour
{
    public MenuHandler Menu = null!;
    public SettingsView? Settings;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        var m = Menu;
        if (Settings is { IsOpen: true }) Settings.Close();
        else if (m.Loading_panel.ActiveSelf) return;
        else if (m.Exit_panel.ActiveSelf) m.Exit_no();
        else if (m.Vchlselc_panel.ActiveSelf) m.Car_back();
        else if (m.Level_panel.ActiveSelf) m.Level_back();
        else if (m.Mode_panel.ActiveSelf) m.Mode_back();
        else if (m.Main_panel.ActiveSelf) m.Exit_btn();
    }
}

/// <summary>Esc or P during a level pauses it and on the pause panel resumes it; Esc on the settings goes back to the pause panel.
/// Once an outcome panel or the loading screen shows, the keys do nothing.</summary>
public sealed class GameplayKeys : Behaviour
{
    public Gamplay_Manger Manager = null!;
    public SettingsView? Settings;

    protected override void Update()
    {
        var esc = Input.GetKeyDown(Key.Escape);
        if (!esc && !Input.GetKeyDown(Key.P)) return;
        var m = Manager;
        if (Settings is { IsOpen: true })
        {
            if (esc) Settings.Close();
            return;
        }
        if (m.PausePAnel.ActiveSelf) m.Resume();
        else if (m.ControlPanel.ActiveSelf && !m.WinPanel.ActiveSelf && !m.FailPanel.ActiveSelf && !m.LoadingPanel.ActiveSelf)
            m.PauseFunction();
    }
}
