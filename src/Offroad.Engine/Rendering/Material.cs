namespace Offroad.Engine.Rendering;

/// <summary>How a surface looks: a colour, an optional procedural pattern and a glow.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }
    public Color Color { get; set; }
    public Color SecondaryColor { get; set; } = Color.Black;
    public SurfacePattern Pattern { get; set; } = SurfacePattern.Plain;
    /// <summary>World units per pattern tile.</summary>
    public float PatternScale { get; set; } = 4f;
    /// <summary>0..1: how much the colour ignores the light (signs, lamps, highlights).</summary>
    public float Emission { get; set; }
    public float Shininess { get; set; }

    public override string ToString() => Name;
}
