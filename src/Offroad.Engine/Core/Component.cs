namespace Offroad.Engine.Core;

/// <summary>A piece of an object: data or behaviour. Added through <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    /// <summary>The run of this component's object: a behaviour reaches the services wired into its run here.</summary>
    public EngineRuntime Runtime => GameObject.Runtime;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>The object, or null before the component is added to one.</summary>
    internal GameObject? Owner => _gameObject;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Called by the object when its active-in-hierarchy state flips.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }

    internal virtual void OnRemoved() { }
}
