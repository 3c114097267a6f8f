/*
 * Keeps the root list and each object's InRoots flag in step, so a repeated add or remove does
 * nothing. SceneDirector empties the active scene through DestroyAll before it builds the next.
 */
namespace Offroad.Engine.Core;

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
    /// <summary>
    /// Position in the build list; -1 for the keep-alive scene and the placeholder active before
    /// the first load.
    /// </summary>
    public int BuildIndex { get; }
    public bool IsBuilding { get; internal set; }
    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        if (go.InRoots) return;
        go.InRoots = true;
        _roots.Add(go);
        go.Runtime.UiStructureChanges++;
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!go.InRoots) return;
        go.InRoots = false;
        _roots.Remove(go);
        go.Runtime.UiStructureChanges++;
    }

    /// <summary>Destroys every object, including any that an OnDisable or OnDestroy creates meanwhile.</summary>
    internal void DestroyAll()
    {
        while (_roots.Count > 0)
        {
            var last = _roots[^1];
            last.DestroyNow();
            // A root still last after DestroyNow is dropped here, or the loop would never end.
            if (_roots.Count > 0 && _roots[^1] == last) RemoveRoot(last);
        }
    }

    public override string ToString() => Name;
}
