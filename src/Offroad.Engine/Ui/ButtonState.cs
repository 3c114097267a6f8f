/*
 * Names the interaction states a Button exposes through its State property.
 */
namespace Offroad.Engine.Ui;

/// <summary>
/// Keep Normal first: Button.State has no initializer, so it starts at zero.
/// </summary>
public enum ButtonState { Normal, Hover, Pressed, Disabled }
