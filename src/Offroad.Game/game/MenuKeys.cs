namespace Offroad.Game;

/// <summary>Esc (or the pad's B) in the menu: back on a panel with a back button, closes the settings, and on the main
/// panel asks whether to quit. Nothing happens while the loading screen shows.</summary>
public sealed class MenuKeys : Behaviour
{
    public MenuHandler Menu = null!;
    public SettingsView? Settings;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetKeyDown(Key.PadB)) return;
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
