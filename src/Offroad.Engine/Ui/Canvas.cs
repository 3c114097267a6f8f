namespace Offroad.Engine.Ui;

/// <summary>A layer of UI drawn over the 3D view. Disabling it hides and mutes everything under it.</summary>
public sealed class Canvas : Component
{
    public bool Enabled { get; set; } = true;
    public int SortOrder { get; set; }
}
