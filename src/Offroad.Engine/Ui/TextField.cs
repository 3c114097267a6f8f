namespace Offroad.Engine.Ui;

/// <summary>A one-line text entry. Accepts characters that <see cref="Accept"/> lets through.</summary>
public sealed class TextField : UiElement
{
    public string Value { get; set; } = "";
    public int MaxLength { get; set; } = 16;
    public Func<char, bool> Accept { get; set; } = c => !char.IsControl(c);
    public bool Focused { get; set; }
    public string Placeholder { get; set; } = "";
    public float FontSize { get; set; } = 26f;
    public Action<string>? OnSubmit { get; set; }
}
