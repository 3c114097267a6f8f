namespace Offroad.Game;

/// <summary>C (or the pad's button) in a level cycles the camera: chase, far chase, bonnet. The choice is kept in
/// the settings and applied at every level's start.</summary>
public sealed class CameraSwitch : Behaviour
{
    public Gamplay_Manger Manager = null!;
    public SettingsView? Settings;

    public CameraView View { get; private set; }

    protected override void Start()
    {
        View = (CameraView)GameSettings.Camera;
        Apply();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.C) && !Input.GetKeyDown(Key.PadX)) return;
        var m = Manager;
        // While the level shows, outcome banners included; not behind the pause panel, the settings or an ad.
        if (!m.ControlPanel.ActiveSelf || m.LoadingPanel.ActiveSelf || Settings is { IsOpen: true } || Runtime.GameCovered) return;
        Cycle();
    }

    public void Cycle()
    {
        View = (CameraView)(((int)View + 1) % GameSettings.CameraViews);
        GameSettings.SetCamera((int)View);
        Apply();
    }

    private void Apply()
    {
        var cam = Manager.Vchl_Camera?.GetComponent<IChaseCamera>();
        if (cam != null) cam.View = View;
    }
}
