namespace Offroad.Tests.Engine.Ui;

/// <summary>What the UI's draw list must be, worked out the slow way: every object of the active scene's roots, then
/// the keep-alive scene's, depth first; a canvas owns what lies below it, so the walk stops there; the canvases found
/// are put in sort order (ties keep hierarchy order) and each is walked for its elements, skipping disabled nested
/// canvases. Nothing is kept between calls.</summary>
public static class FullUiWalk
{
    public static List<UiElement> Of(EngineRuntime runtime)
    {
        var canvases = new List<Canvas>();
        foreach (var scene in new[] { runtime.Scenes.Active, runtime.Scenes.Persistent })
            foreach (var root in scene.Roots) FindCanvases(root, canvases);
        var sorted = canvases.Select((c, i) => (c, i)).OrderBy(p => p.c.SortOrder).ThenBy(p => p.i).Select(p => p.c);
        var visible = new List<UiElement>();
        foreach (var c in sorted) AddTree(c.GameObject, visible);
        return visible;
    }

    /// <summary>Every object of both scenes, inactive ones too, in walk order.</summary>
    public static List<GameObject> AllObjects(EngineRuntime runtime)
    {
        var all = new List<GameObject>();
        foreach (var scene in new[] { runtime.Scenes.Active, runtime.Scenes.Persistent })
            foreach (var root in scene.Roots) Add(root, all);
        return all;

        static void Add(GameObject go, List<GameObject> into)
        {
            into.Add(go);
            foreach (var child in go.Transform.Children) Add(child.GameObject, into);
        }
    }

    private static Canvas? CanvasOf(GameObject go) =>
        go.Components.OfType<Canvas>().FirstOrDefault(c => !c.IsDestroyed);

    private static void FindCanvases(GameObject go, List<Canvas> into)
    {
        if (!go.ActiveInHierarchy) return;
        if (CanvasOf(go) is { } c)
        {
            if (c.Enabled) into.Add(c);
            return;
        }
        foreach (var child in go.Transform.Children) FindCanvases(child.GameObject, into);
    }

    private static void AddTree(GameObject go, List<UiElement> into)
    {
        if (!go.ActiveInHierarchy) return;
        into.AddRange(go.Components.OfType<UiElement>().Where(e => !e.IsDestroyed));
        foreach (var child in go.Transform.Children)
        {
            if (CanvasOf(child.GameObject) is { Enabled: false }) continue;
            AddTree(child.GameObject, into);
        }
    }
}
