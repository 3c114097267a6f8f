namespace Offroad.Game.Replay;

/// <summary>The HUD's pill for the gap to the ghost, below the clock; hidden until the first quarter is passed.</summary>
public static class GhostHud
{
    public static void Build(GameObject hud)
    {
        var pill = Scenes.UiKit.Panel(hud, "GhostGapPill", new UiRect(24, 180, 200, 52), Scenes.Palette.Panel, 26);
        pill.GetComponent<Panel>()!.Anchor = UiAnchor.TopLeft;
        var caption = Scenes.UiKit.Text(pill, "Caption", "GHOST", new UiRect(18, 14, 70, 24), 16, TextAlign.Left, Scenes.Palette.TextDim, bold: true);
        var text = Scenes.UiKit.Text(pill, "Gap", "", new UiRect(84, 6, 100, 40), 28, TextAlign.Right, Scenes.Palette.Text, bold: true);
        var gap = hud.AddComponent<GhostGap>();
        gap.Text = text;
        gap.Caption = caption;
        gap.Pill = pill;
        pill.SetActive(false);
        ReplayState.Of(hud.Runtime).Gap = gap;
    }
}
