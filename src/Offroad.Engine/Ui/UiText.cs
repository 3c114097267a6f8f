/*
 * Holds a label's text and style as settable data; UiElement supplies its placement and
 * visibility.
 */
namespace Offroad.Engine.Ui;

public sealed class UiText : UiElement
{
    /// <summary>
    /// Hit tests skip non-blocking elements, so a label over a button leaves it clickable.
    /// </summary>
    public UiText() => BlocksPointer = false;

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Left;
    public bool Bold { get; set; }
    /// <summary>Wraps at the rectangle's width when set.</summary>
    public bool Wrap { get; set; }
    public bool Outline { get; set; }
}
