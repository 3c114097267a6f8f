namespace Offroad.Game.Replay;

/// <summary>The export and import buttons of the pause panel and the level list, and the line that answers them.</summary>
public static class RunTransferUi
{
    /// <summary>Below the pause card: this level's best run out, a friend's run of it in.</summary>
    public static void AddToPause(GameObject screen)
    {
        static int Level() => Gamplay_Manger.Instance?.ActiveLevel?.GetComponent<Content.LevelContent>()?.Level ?? 1;
        Scenes.UiKit.Button(screen, "ExportRun", "Export run", new UiRect(440, 620, 195, 46), "Run_Export", () => RunTransfer.Export(screen.Runtime, Level()),
            fill: Scenes.Palette.PanelLight, textColor: Scenes.Palette.Text, fontSize: 22);
        Scenes.UiKit.Button(screen, "ImportGhost", "Import ghost", new UiRect(645, 620, 195, 46), "Run_Import", () => RunTransfer.Import(screen.Runtime, Level()),
            fill: Scenes.Palette.PanelLight, textColor: Scenes.Palette.Text, fontSize: 22);
        Note(screen, new UiRect(140, 672, 1000, 44), TextAlign.Center);
    }

    /// <summary>Left of the level grid: every best run out, every run in the import folder in.</summary>
    public static void AddToLevelList(GameObject panel)
    {
        var column = Scenes.UiKit.Panel(panel, "Runs", new UiRect(14, 104, 170, 330), new Color(20, 24, 34, 215), 18);
        column.GetComponent<Panel>()!.Anchor = UiAnchor.TopLeft;
        Scenes.UiKit.Text(column, "Caption", "BEST RUNS", new UiRect(0, 12, 170, 24), 18, TextAlign.Center, Scenes.Palette.TextDim, bold: true);
        Scenes.UiKit.Button(column, "ExportRuns", "Export", new UiRect(15, 44, 140, 46), "Run_Export", () => RunTransfer.Export(panel.Runtime, null),
            fill: Scenes.Palette.PanelLight, textColor: Scenes.Palette.Text, fontSize: 22);
        Scenes.UiKit.Button(column, "ImportGhosts", "Import", new UiRect(15, 100, 140, 46), "Run_Import", () => RunTransfer.Import(panel.Runtime, null),
            fill: Scenes.Palette.PanelLight, textColor: Scenes.Palette.Text, fontSize: 22);
        Note(column, new UiRect(10, 156, 150, 166), TextAlign.Left, size: 15, wrap: true);
    }

    private static void Note(GameObject parent, UiRect rect, TextAlign align, float size = 20, bool wrap = false)
    {
        var text = Scenes.UiKit.Text(parent, "TransferNote", "", rect, size, align, Scenes.Palette.TextDim, wrap: wrap);
        text.GameObject.AddComponent<TransferNote>().Text = text;
    }
}
