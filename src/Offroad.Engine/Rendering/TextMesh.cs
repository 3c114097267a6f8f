namespace Offroad.Engine.Rendering;

/// <summary>Text floating in the world (a number plate, a sign).</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.Black;
    /// <summary>Height of a line, in world units.</summary>
    public float CharacterSize { get; set; } = 0.1f;
    public Color? Background { get; set; }
}
