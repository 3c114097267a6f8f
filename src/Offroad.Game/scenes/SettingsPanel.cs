/*
 * Builds the settings screen once as a tree of UI objects and returns the SettingsView that runs
 * it. Build creates the view first, hooks the buttons to its methods, and stores in it the value
 * texts, tabs and two page objects that it later rewrites or switches. Row lays out one setting as
 * a label, a minus button, a value and a plus button. The screen comes back hidden with its value
 * texts empty, so a caller shows it through the view's Open, which selects the general page and
 * fills the values.
 */
using System.Globalization;

namespace Offroad.Game.Scenes;

/// <summary>The settings panel, the same in the menu and on the pause panel: volumes, full screen, graphics
/// quality, frame-rate cap and vsync, and a page listing the keyboard, gamepad and on-screen controls.</summary>
public static class SettingsPanel
{
    public const float CardW = 600, CardH = 600;
    /// <summary>
    /// RowGap sets the general page's height: seven rows from y 100 put the last at 100 + 6 * 66 =
    /// 496, and the note below it at 558 ends at 588, inside the 600-high card. One more row would
    /// push the note to 624, past the edge.
    /// </summary>
    private const float CardTop = 60, RowGap = 66;

    public static SettingsView Build(GameObject canvas, Action? onClose = null)
    {
        var screen = UiKit.Screen(canvas, "SettingsPanel", new Color(8, 10, 16, 235));
        // Must exist before the buttons, because handlers such as view.Close are bound to this
        // instance as each button is made.
        var view = screen.AddComponent<SettingsView>();
        view.OnClose = onClose;
        // Centred across the reference width: (1280 - 600) / 2 = 340 on either side.
        var card = UiKit.Panel(screen, "Card", new UiRect((UiKit.Width - CardW) / 2, CardTop, CardW, CardH), Palette.Panel, 24);
        card.GetComponent<Panel>()!.Border = Palette.PanelLight;
        UiKit.Button(card, "Back", "", new UiRect(20, 20, 64, 52), "Settings_Back", view.Close, null, Palette.PanelLight, Palette.Text, 24,
            ImageShape.ArrowLeft);
        UiKit.Text(card, "Title", "SETTINGS", new UiRect(100, 20, 300, 52), 40, TextAlign.Left, Palette.Text, bold: true);
        // The tab colours given here match the state Build leaves, general shown and controls
        // hidden; Page swaps them afterwards.
        view.GeneralTab = UiKit.Button(card, "GeneralTab", "General", new UiRect(330, 26, 120, 42), "Settings_Page", view.ShowGeneral, "general",
            Palette.Accent, Palette.ButtonText, 20);
        view.ControlsTab = UiKit.Button(card, "ControlsTab", "Controls", new UiRect(460, 26, 120, 42), "Settings_Page", view.ShowControls, "controls",
            Palette.PanelLight, Palette.Text, 20);

        // Each page is a plain object under the card, so one SetActive call switches all its rows.
        var general = new GameObject("General", card);
        view.General = general;
        // Volumes move by 10 a press; the value text returned by Row is kept so that Refresh can
        // rewrite it.
        view.MusicValue = Row(general, view, "Music volume", 100, "Settings_Music", () => view.Step(PrefKeys.Settings_Music, -10), () => view.Step(PrefKeys.Settings_Music, 10));
        view.SoundValue = Row(general, view, "Sound volume", 100 + RowGap, "Settings_Sound", () => view.Step(PrefKeys.Settings_Sound, -10), () => view.Step(PrefKeys.Settings_Sound, 10));
        // A two-state setting passes the same toggle for minus and plus, so either button flips
        // it.
        view.FullValue = Row(general, view, "Full screen", 100 + 2 * RowGap, "Settings_FullScreen", view.ToggleFullScreen, view.ToggleFullScreen);
        view.QualityValue = Row(general, view, "Graphics", 100 + 3 * RowGap, "Settings_Quality", () => view.StepQuality(-1), () => view.StepQuality(1));
        view.GhostValue = Row(general, view, "Ghost", 100 + 4 * RowGap, "Settings_Ghost", view.ToggleGhost, view.ToggleGhost);
        view.FrameCapValue = Row(general, view, "Frame rate", 100 + 5 * RowGap, "Settings_FrameCap", () => view.StepFrameCap(-1), () => view.StepFrameCap(1));
        view.VSyncValue = Row(general, view, "Vsync", 100 + 6 * RowGap, "Settings_VSync", view.ToggleVSync, view.ToggleVSync);
        UiKit.Text(general, "Note", "Changes are saved at once.", new UiRect(40, 100 + 7 * RowGap - 4, 520, 30), 20, TextAlign.Center, Palette.TextDim);

        var controls = new GameObject("Controls", card);
        view.Controls = controls;
        var lines = new (string What, string Keys)[]
        {
            ("Steer", "Left / Right or A / D;  gamepad left stick;  on-screen arrows"),
            ("Gas", "Up or W;  gamepad right trigger;  GAS pedal"),
            ("Brake, reverse", "Down or S, Space;  gamepad left trigger;  BRAKE pedal"),
            ("Back to trail", "R;  gamepad Y;  the button beside pause"),
            ("Restart level", "Backspace;  gamepad Back"),
            ("Camera", "C;  gamepad X:  chase, far chase, bonnet"),
            ("Pause, resume", "Esc or P;  gamepad Start;  the pause button"),
            ("Back, close", "Esc;  gamepad B;  the arrow at the top left"),
            ("Menus", "Mouse, Tab and Enter;  gamepad d-pad or stick, A presses"),
            ("Window", "F11 or Alt+Enter full screen;  F12 screenshot"),
        };
        // Ten rows in the card's height: a line each, two at the most in a smaller type.
        for (var i = 0; i < lines.Length; i++)
        {
            // Rows are 40 apart from y 92, so the tenth starts at 92 + 9 * 40 = 452 and ends at
            // 492.
            UiKit.Text(controls, "What" + i.ToString(CultureInfo.InvariantCulture), lines[i].What, new UiRect(36, 92 + i * 40, 160, 38), 19,
                TextAlign.Left, Palette.Accent, bold: true);
            UiKit.Text(controls, "Keys" + i.ToString(CultureInfo.InvariantCulture), lines[i].Keys, new UiRect(196, 92 + i * 40, 384, 40), 16,
                TextAlign.Left, Palette.Text, wrap: true);
        }
        // Only the general page stays active inside the hidden screen.
        controls.SetActive(false);
        screen.SetActive(false);
        return view;
    }

    /// <summary>
    /// Both buttons carry the same operation name and differ by their argument, "-" or "+". The
    /// label also names the row's objects, so it should be unique on its page.
    /// </summary>
    private static UiText Row(GameObject page, SettingsView view, string label, float y, string operation, Action down, Action up)
    {
        UiKit.Text(page, label, label, new UiRect(40, y, 240, 60), 26, TextAlign.Left, Palette.Text, bold: true);
        UiKit.Button(page, label + " down", "-", new UiRect(300, y + 4, 60, 52), operation, down, "-", Palette.PanelLight, Palette.Text, 34);
        // Starts empty; the text appears with the view's first Refresh.
        var value = UiKit.Text(page, label + " value", "", new UiRect(366, y, 128, 60), 28, TextAlign.Center, Palette.Cash, bold: true);
        UiKit.Button(page, label + " up", "+", new UiRect(500, y + 4, 60, 52), operation, up, "+", Palette.PanelLight, Palette.Text, 34);
        return value;
    }
}
