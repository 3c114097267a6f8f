/*
 * Passes each call to the current runtime's SceneDirector and keeps no state.
 */
namespace Offroad.Engine.Core;

/// <summary>Scene loads and lookups for game code.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => EngineRuntime.Require().Scenes.Active;
    /// <summary>
    /// Only queues the load: the swap comes in EndOfFrame, so the caller's remaining code still
    /// runs in the old scene.
    /// </summary>
    public static void LoadScene(int buildIndex) => EngineRuntime.Require().Scenes.LoadScene(buildIndex);
    public static void LoadScene(string name) => EngineRuntime.Require().Scenes.LoadScene(name);
    public static AsyncOperation LoadSceneAsync(string name) => EngineRuntime.Require().Scenes.LoadSceneAsync(name);
    public static void DontDestroyOnLoad(GameObject go) => EngineRuntime.Require().Scenes.DontDestroyOnLoad(go);
    public static T? FindObjectOfType<T>() where T : class => EngineRuntime.Require().Scenes.FindObjectOfType<T>();
}
