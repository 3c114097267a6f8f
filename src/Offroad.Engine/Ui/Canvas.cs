namespace Offroad.Engine.Ui;

/// <summary>A layer of UI drawn over the 3D view. Disabling it hides and mutes everything under it.</summary>
public sealed class Canvas : Component
{
    private bool _enabled = true;
    private int _sortOrder;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Changed();
        }
    }

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            Changed();
        }
    }

    // Before it is added to an object nothing draws it; adding it counts as the change.
    private void Changed()
    {
        if (Owner is { } owner) owner.Runtime.UiStructureChanges++;
    }
}
