/*
 * Holds the shared colours as red, green and blue, with a fourth number for opacity where a panel
 * lets the scene show through; a change here also reaches 3D materials such as the turntable's
 * rim.
 */
namespace Offroad.Game.Scenes;

/// <summary>The game's one palette.</summary>
public static class Palette
{
    public static readonly Color Backdrop = new(14, 18, 26, 235);
    public static readonly Color Panel = new(28, 34, 46, 240);
    public static readonly Color PanelLight = new(44, 52, 68, 245);
    public static readonly Color Accent = new(255, 166, 43);
    public static readonly Color AccentDark = new(200, 110, 20);
    public static readonly Color Secondary = new(70, 160, 230);
    public static readonly Color Danger = new(225, 70, 60);
    public static readonly Color Success = new(90, 190, 90);
    public static readonly Color Text = new(240, 242, 246);
    public static readonly Color TextDim = new(170, 178, 192);
    /// <summary>
    /// Dark ink for the Accent fill, as on open level tiles.
    /// </summary>
    public static readonly Color ButtonText = new(28, 20, 8);
    public static readonly Color Locked = new(70, 76, 90);
    public static readonly Color Cash = new(255, 214, 80);
}
