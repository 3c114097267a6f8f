namespace Offroad.Engine.Ui;

/// <summary>A pressable button, bound to one operation of the game (and an optional argument).</summary>
/// <remarks><see cref="Operation"/> and <see cref="Argument"/> name what the button does, so a script
/// or a test can press it as a player would: "click Level_Selection 7".</remarks>
public sealed class Button : UiElement
{
    public bool Interactable { get; set; } = true;
    /// <summary>Whether Tab may move the keyboard focus onto it (developer overlays opt out).</summary>
    public bool Focusable { get; set; } = true;
    public string Operation { get; set; } = "";
    public string? Argument { get; set; }
    public Action? OnClick { get; set; }
    public string Label { get; set; } = "";
    public float FontSize { get; set; } = 26f;
    public Color Fill { get; set; } = new(255, 170, 40);
    public Color TextColor { get; set; } = new(30, 22, 10);
    public float CornerRadius { get; set; } = 14f;
    public ImageShape? Icon { get; set; }
    /// <summary>The icon's own colour (a coin stays gold on any button); null draws it in <see cref="TextColor"/>.</summary>
    public Color? IconColor { get; set; }
    public ButtonState State { get; internal set; }
    public bool Focused { get; internal set; }

    /// <summary>Presses the button if a player could: visible and interactable.</summary>
    public bool Press()
    {
        if (!IsVisible || !Interactable) return false;
        try { OnClick?.Invoke(); }
        catch (Exception ex) { GameObject.Runtime.ReportFault(ex, null, $"button {Operation}"); }
        return true;
    }
}
