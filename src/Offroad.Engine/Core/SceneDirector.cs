namespace Offroad.Engine.Core;

/// <summary>The build list, the loaded scene, keep-alive objects and scene loads.</summary>
/// <remarks>Loads never happen mid-frame: a plain load replaces the scene at the end of the frame it
/// is asked in; an asynchronous load takes one more frame, so a loading screen gets drawn.</remarks>
public sealed class SceneDirector
{
    private readonly EngineRuntime _runtime;
    private readonly List<SceneDefinition> _build = new();
    private Scene? _building;
    private (SceneDefinition Def, int Index, AsyncOperation? Op, int FramesLeft)? _pending;
    private readonly List<AsyncOperation> _superseded = new();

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
        SetPending(_build[buildIndex], buildIndex, null, 0);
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
            // Done at once, as failed: whoever waits on it goes on, and the scene now running stays.
            Debug.Log($"Scene load of \"{name}\" failed: no scene of that name is in the build list; \"{Active.Name}\" keeps running.");
            op.Failed = true;
            op.Progress = 1f;
            op.IsDone = true;
            return op;
        }
        SetPending(_build[i], i, op, 1);
        return op;
    }

    /// <summary>A later request replaces a pending one; the replaced operation is done when the scene
    /// that won arrives, so nothing waiting on it waits forever.</summary>
    private void SetPending(SceneDefinition def, int index, AsyncOperation? op, int frames)
    {
        if (_pending is { Op: { } earlier } && earlier != op) _superseded.Add(earlier);
        _pending = (def, index, op, frames);
    }

    /// <summary>Loads a scene at once; used by hosts for the first scene and by tests.</summary>
    public void LoadImmediately(int buildIndex)
    {
        if (_pending is { Op: { } earlier }) _superseded.Add(earlier);
        _pending = null;
        Swap(_build[buildIndex], buildIndex);
        CompleteSuperseded();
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
        CompleteSuperseded();
    }

    private void CompleteSuperseded()
    {
        foreach (var op in _superseded)
        {
            op.Progress = 1f;
            op.IsDone = true;
        }
        _superseded.Clear();
    }

    private void Swap(SceneDefinition def, int index)
    {
        Active.DestroyAll();
        var scene = new Scene(def.Name, index) { IsBuilding = true };
        _building = scene;
        Active = scene;
        _runtime.UiStructureChanges++;
        try { def.Build(); }
        catch (Exception ex) { _runtime.ReportFault(ex, null, $"building scene {def.Name}"); }
        finally
        {
            _building = null;
            scene.IsBuilding = false;
        }
        LoadCount++;
        _runtime.Lifecycle.AwakeScene(scene);
        // A builder may have marked an object to survive loads; it lives in the keep-alive scene now
        // and still needs its Awake (for everything already awake this does nothing).
        _runtime.Lifecycle.AwakeScene(Persistent);
        if (SceneLoaded is { } loaded)
        {
            try { loaded(scene); }
            catch (Exception ex) { _runtime.ReportFault(ex, null, $"scene loaded handler of {def.Name}"); }
        }
    }

    /// <summary>Moves a root object into the keep-alive scene, so scene loads leave it alone.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.Parent != null) { Debug.LogError("Only root objects can survive scene loads."); return; }
        if (go.IsDestroyed || go.Scene == Persistent) return;
        go.Scene.RemoveRoot(go);
        go.MoveToScene(Persistent);
        Persistent.AddRoot(go);
    }

    /// <summary>The first active object carrying <paramref name="tag"/>, or none; inactive objects and
    /// everything under them are skipped.</summary>
    public GameObject? FindWithTag(string tag) => FindIn(Active, tag, true) ?? FindIn(Persistent, tag, true);

    public GameObject? FindByName(string name) => FindIn(Active, name, false) ?? FindIn(Persistent, name, false);

    /// <summary>The first active component of type <typeparamref name="T"/>, or none.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FindTypeIn<T>(Active, includeInactive) ?? FindTypeIn<T>(Persistent, includeInactive);

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Adds every matching component to <paramref name="into"/>, without allocating.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        var roots = Active.Roots;
        for (var i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(into, includeInactive);
        roots = Persistent.Roots;
        for (var i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(into, includeInactive);
    }

    private static T? FindTypeIn<T>(Scene scene, bool includeInactive) where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(Scene scene, string value, bool byTag)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var f = FindTree(roots[i], value, byTag);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindTree(GameObject go, string value, bool byTag)
    {
        if (!go.ActiveInHierarchy) return null; // inactive objects and everything below them are skipped
        if ((byTag ? go.Tag : go.Name) == value) return go;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var f = FindTree(t.GetChild(i).GameObject, value, byTag);
            if (f != null) return f;
        }
        return null;
    }
}
