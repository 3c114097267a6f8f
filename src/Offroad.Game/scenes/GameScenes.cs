namespace Offroad.Game.Scenes;

/// <summary>The build list: index 0 the start-up gate, 1 "MainMenu", then "GamePlay".</summary>
public static class GameScenes
{
    public static void Register(SceneDirector scenes)
    {
        scenes.Register(new SceneDefinition(StartupScene.Name, StartupScene.Build));
        scenes.Register(new SceneDefinition("MainMenu", MainMenuScene.Build));
        scenes.Register(new SceneDefinition("GamePlay", GamePlayScene.Build));
    }
}
