namespace Offroad.Engine.Core;

/// <summary>A named, tagged object in a scene, with a transform, children and components.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates the object in the scene that is being built, or else in the active scene; a child belongs to
    /// its parent's run.</summary>
    public GameObject(string name, GameObject? parent = null, string tag = Untagged)
    {
        Name = name;
        Tag = tag;
        Transform = new Transform(this);
        Runtime = parent?.Runtime ?? EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is running.");
        Scene = parent?.Scene ?? Runtime.Scenes.SceneForNewObjects;
        ActiveInHierarchy = true;
        if (parent != null) Transform.SetParent(parent.Transform);
        else Scene.AddRoot(this);
    }

    /// <summary>The run this object belongs to: its scenes, its clock and what the host wired into it.</summary>
    public EngineRuntime Runtime { get; }
    internal bool InRoots;
    public string Name { get; set; }
    public string Tag { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; private set; }
    public IReadOnlyList<Component> Components => _components;
    public GameObject? Parent => Transform.Parent?.GameObject;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object '{Name}' is destroyed.");
        component.Attach(this);
        _components.Add(component);
        Runtime.UiStructureChanges++;
        Runtime.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Shows or hides the object and, with it, its children.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Keeps the scene's root list to parentless objects, and a child in its parent's scene.</summary>
    internal void OnParentChanged(Transform? oldParent)
    {
        var parent = Transform.Parent;
        if (oldParent == null && parent != null) Scene.RemoveRoot(this);
        if (parent != null && parent.GameObject.Scene != Scene) MoveToScene(parent.GameObject.Scene);
        if (parent == null && oldParent != null) Scene.AddRoot(this);
        RefreshActive();
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.MoveToScene(scene);
    }

    private void RefreshActive()
    {
        var now = _activeSelf && (Parent?.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        Runtime.UiStructureChanges++;
        // Components first, then children: a parent is switched on (or off) before what it holds.
        for (var i = 0; i < _components.Count; i++) _components[i].OnHierarchyActiveChanged(now);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActive();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        for (var i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).GameObject.DestroyNow();
        // Index loops: an OnDisable or OnDestroy may add components to this very object.
        if (ActiveInHierarchy)
        {
            ActiveInHierarchy = false;
            Runtime.UiStructureChanges++;
            for (var i = 0; i < _components.Count; i++) _components[i].OnHierarchyActiveChanged(false);
        }
        IsDestroyed = true;
        Runtime.UiStructureChanges++;
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].IsDestroyed = true;
            Runtime.UiStructureChanges++;
            _components[i].OnRemoved();
        }
        if (Transform.Parent == null) Scene.RemoveRoot(this);
        Transform.DetachFromParent();
    }

    /// <summary>Destroys the object and its children at once.</summary>
    public static void Destroy(GameObject obj) => obj.DestroyNow();

    /// <summary>The first active object carrying <paramref name="tag"/>, or none.</summary>
    public static GameObject? FindWithTag(string tag) => EngineRuntime.Require().Scenes.FindWithTag(tag);

    public static GameObject? Find(string name) => EngineRuntime.Require().Scenes.FindByName(name);

    public override string ToString() => $"{Name} ({Tag})";
}
