namespace Offroad.Engine;

/// <summary>A loaded scene: its root objects, in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsBuilding { get; internal set; }
    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        if (go.InRoots) return;
        go.InRoots = true;
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!go.InRoots) return;
        go.InRoots = false;
        _roots.Remove(go);
    }

    /// <summary>Destroys every object, including any that an OnDisable or OnDestroy creates meanwhile.</summary>
    internal void DestroyAll()
    {
        while (_roots.Count > 0)
        {
            var last = _roots[^1];
            last.DestroyNow();
            if (_roots.Count > 0 && _roots[^1] == last) RemoveRoot(last);
        }
    }

    public override string ToString() => Name;
}

/// <summary>One entry of the build list: a name and the code that fills a fresh scene.</summary>
public sealed record SceneDefinition(string Name, Action Build);

/// <summary>An asynchronous scene load; <see cref="IsDone"/> turns true once the new scene is in place.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
    public string SceneName { get; internal init; } = "";
    /// <summary>The load ended without loading anything (no scene of that name): done, and the scene stays.</summary>
    public bool Failed { get; internal set; }
}
