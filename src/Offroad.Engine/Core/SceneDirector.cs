namespace Offroad.Engine;

/// <summary>The build list, the loaded scene, keep-alive objects and scene loads.</summary>
/// <remarks>Loads never happen mid-frame: a plain load replaces the scene at the end of the frame it
/// is asked in; an asynchronous load takes one more frame, so a loading screen gets drawn.</remarks>
public sealed class SceneDirector
{
    private readonly EngineRuntime _runtime;
    private readonly List<SceneDefinition> _build = new();
    private Scene? _building;
    private (SceneDefinition Def, int Index, AsyncOperation? Op, int FramesLeft)? _pending;

    internal SceneDirector(EngineRuntime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        Active = new Scene("(none)", -1);
    }

    public Scene Active { get; private set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<SceneDefinition> BuildList => _build;
    public int LoadCount { get; private set; }
    public event Action<Scene>? SceneLoaded;

    internal Scene SceneForNewObjects => _building ?? Active;

    public void Register(SceneDefinition definition) => _build.Add(definition);

    public int IndexOf(string name) => _build.FindIndex(d => d.Name == name);

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            Debug.LogError($"Scene index {buildIndex} is not in the build list.");
            return;
        }
        _pending = (_build[buildIndex], buildIndex, null, 0);
    }

    public void LoadScene(string name)
    {
        var i = IndexOf(name);
        if (i < 0) { Debug.LogError($"Scene '{name}' is not in the build list."); return; }
        LoadScene(i);
    }

    public AsyncOperation LoadSceneAsync(string name)
    {
        var i = IndexOf(name);
        var op = new AsyncOperation { SceneName = name };
        if (i < 0)
        {
            Debug.LogError($"Scene '{name}' is not in the build list.");
            return op; // never done, as a load that cannot happen
        }
        _pending = (_build[i], i, op, 1);
        return op;
    }

    /// <summary>Loads a scene at once; used by hosts for the first scene and by tests.</summary>
    public void LoadImmediately(int buildIndex)
    {
        _pending = null;
        Swap(_build[buildIndex], buildIndex);
    }

    internal void EndOfFrame()
    {
        if (_pending is not { } p) return;
        if (p.FramesLeft > 0)
        {
            _pending = p with { FramesLeft = p.FramesLeft - 1 };
            if (p.Op != null) p.Op.Progress = 0.9f;
            return;
        }
        _pending = null;
        Swap(p.Def, p.Index);
        if (p.Op != null)
        {
            p.Op.Progress = 1f;
            p.Op.IsDone = true;
        }
    }

    private void Swap(SceneDefinition def, int index)
    {
        Active.DestroyAll();
        var scene = new Scene(def.Name, index) { IsBuilding = true };
        _building = scene;
        Active = scene;
        try { def.Build(); }
        catch (Exception ex) { _runtime.ReportFault(ex, null, $"building scene {def.Name}"); }
        finally
        {
            _building = null;
            scene.IsBuilding = false;
        }
        LoadCount++;
        _runtime.Lifecycle.AwakeScene(scene);
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Moves a root object into the keep-alive scene, so scene loads leave it alone.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.Parent != null) { Debug.LogError("Only root objects can survive scene loads."); return; }
        if (go.Scene == Persistent) return;
        go.Scene.RemoveRoot(go);
        Persistent.AddRoot(go);
        SetScene(go, Persistent);
    }

    private static void SetScene(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var c in go.Transform.Children) SetScene(c.GameObject, scene);
    }

    public GameObject? FindWithTag(string tag) =>
        FindIn(Active, go => go.Tag == tag) ?? FindIn(Persistent, go => go.Tag == tag);

    public GameObject? FindByName(string name) =>
        FindIn(Active, go => go.Name == name) ?? FindIn(Persistent, go => go.Name == name);

    /// <summary>The first active component of type <typeparamref name="T"/>, or none.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes())
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes())
            foreach (var root in scene.Roots)
                root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    private IEnumerable<Scene> Scenes()
    {
        yield return Active;
        yield return Persistent;
    }

    private static GameObject? FindIn(Scene scene, Func<GameObject, bool> match)
    {
        foreach (var root in scene.Roots)
        {
            var f = FindTree(root, match);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindTree(GameObject go, Func<GameObject, bool> match)
    {
        if (!go.ActiveInHierarchy) return null; // inactive objects and everything below them are skipped
        if (match(go)) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindTree(c.GameObject, match);
            if (f != null) return f;
        }
        return null;
    }
}

/// <summary>Scene loads and lookups for game code.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => EngineRuntime.Require().Scenes.Active;
    public static void LoadScene(int buildIndex) => EngineRuntime.Require().Scenes.LoadScene(buildIndex);
    public static void LoadScene(string name) => EngineRuntime.Require().Scenes.LoadScene(name);
    public static AsyncOperation LoadSceneAsync(string name) => EngineRuntime.Require().Scenes.LoadSceneAsync(name);
    public static void DontDestroyOnLoad(GameObject go) => EngineRuntime.Require().Scenes.DontDestroyOnLoad(go);
    public static T? FindObjectOfType<T>() where T : class => EngineRuntime.Require().Scenes.FindObjectOfType<T>();
}
