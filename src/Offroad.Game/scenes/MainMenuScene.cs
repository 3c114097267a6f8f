using Offroad.Engine;

namespace Offroad.Game.Scenes;

/// <summary>"MainMenu": menu, level list and showroom. (Placeholder until the menu lands.)</summary>
public static class MainMenuScene
{
    public static void Build()
    {
        var camera = new GameObject("Main Camera", tag: Camera.MainTag);
        camera.AddComponent<Camera>();
        var canvas = UiKit.Canvas("Canvas");
        var screen = UiKit.Screen(canvas, "Main_panel", new Color(16, 22, 32), new Color(40, 30, 20));
        UiKit.Text(screen, "Title", "OFFROAD", new UiRect(0, 200, UiKit.Width, 100), 96, TextAlign.Center, Palette.Accent, bold: true);
    }
}
