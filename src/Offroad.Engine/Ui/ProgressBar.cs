namespace Offroad.Engine.Ui;

/// <summary>A bar that fills from left to right; <see cref="Value"/> is 0..1.</summary>
public sealed class ProgressBar : UiElement
{
    public float Value { get; set; }
    public Color Track { get; set; } = new(255, 255, 255, 40);
    public Color Fill { get; set; } = new(255, 170, 40);
}
