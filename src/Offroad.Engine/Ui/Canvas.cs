namespace Offroad.Engine.Ui;

/// <summary>A layer of UI drawn over the 3D view. Disabling it hides and mutes everything under it.</summary>
public sealed class Canvas : Component
{
    private bool _enabled = true;
    private int _sortOrder;

    public bool Enabled { get => _enabled; set => Set(ref _enabled, value); }

    public int SortOrder { get => _sortOrder; set => Set(ref _sortOrder, value); }

    /// <summary>A real change of what the UI draws is counted; setting the same value again is not.</summary>
    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Changed();
    }

    // Before it is added to an object nothing draws it; adding it counts as the change.
    private void Changed()
    {
        if (Owner is { } owner) owner.Runtime.UiStructureChanges++;
    }
}
