using System.Numerics;

namespace Offroad.Engine.Rendering;

/// <summary>The sun: a direction the light travels, a colour, and the ambient fill.</summary>
public sealed class DirectionalLight : Component
{
    public Vector3 Direction { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Color Color { get; set; } = new(255, 244, 226);
    public Color Ambient { get; set; } = new(110, 118, 135);
}
