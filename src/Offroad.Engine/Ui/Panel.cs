namespace Offroad.Engine.Ui;

/// <summary>A filled, optionally rounded and shadowed, rectangle.</summary>
public sealed class Panel : UiElement
{
    public Color Fill { get; set; } = new(20, 24, 32, 230);
    public Color? Border { get; set; }
    public float CornerRadius { get; set; } = 16f;
    public bool Shadow { get; set; } = true;
    /// <summary>A second colour for a vertical gradient, top to bottom.</summary>
    public Color? FillBottom { get; set; }
}
