namespace Offroad.Game;

/// <summary>Esc, P or the pad's Start during a level pauses it and on the pause panel resumes it; Esc or B on the settings
/// goes back to the pause panel, and B on the pause panel resumes. Once an outcome panel or the loading screen shows, the
/// keys do nothing. While the player drives, the pad steers and does not move the menu focus.</summary>
public sealed class GameplayKeys : Behaviour
{
    public Gamplay_Manger Manager = null!;
    public SettingsView? Settings;

    protected override void Update()
    {
        var m = Manager;
        var driving = m.ControlPanel.ActiveSelf && !m.PausePAnel.ActiveSelf && !m.WinPanel.ActiveSelf && !m.FailPanel.ActiveSelf
            && !m.LoadingPanel.ActiveSelf && Settings is not { IsOpen: true };
        Runtime.Ui.PadNavigation = !driving;
        var esc = Input.GetKeyDown(Key.Escape);
        var back = Input.GetKeyDown(Key.PadB);
        if (!esc && !back && !Input.GetKeyDown(Key.P) && !Input.GetKeyDown(Key.PadStart)) return;
        if (Settings is { IsOpen: true })
        {
            if (esc || back) Settings.Close();
            return;
        }
        if (m.PausePAnel.ActiveSelf) m.Resume();
        else if (back) return; // B backs out of panels; it does not pause
        else if (m.ControlPanel.ActiveSelf && !m.WinPanel.ActiveSelf && !m.FailPanel.ActiveSelf && !m.LoadingPanel.ActiveSelf)
            m.PauseFunction();
    }

    // The menu scene that follows navigates with the pad again.
    protected override void OnDisable() => Runtime.Ui.PadNavigation = true;
}
