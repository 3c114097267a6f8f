using Offroad.Engine;

namespace Offroad.Game.Scenes;

/// <summary>"GamePlay": every level and every vehicle. (Placeholder until gameplay lands.)</summary>
public static class GamePlayScene
{
    public static void Build()
    {
        var camera = new GameObject("Main Camera", tag: Camera.MainTag);
        camera.AddComponent<Camera>();
        var canvas = UiKit.Canvas("Canvas");
        UiKit.Text(canvas, "Title", "GamePlay", new UiRect(0, 300, UiKit.Width, 100), 64, TextAlign.Center);
    }
}
