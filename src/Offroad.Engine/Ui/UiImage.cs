namespace Offroad.Engine.Ui;

/// <summary>A shape drawn by code (we ship no image files).</summary>
public sealed class UiImage : UiElement
{
    public UiImage() => BlocksPointer = false;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    public Color Color { get; set; } = Color.White;
    public float CornerRadius { get; set; } = 8f;
}
