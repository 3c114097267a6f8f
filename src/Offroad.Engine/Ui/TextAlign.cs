/*
 * Names the three horizontal placements for text.
 */
namespace Offroad.Engine.Ui;

/// <summary>
/// Left is zero, so an uninitialised TextAlign field means Left.
/// </summary>
public enum TextAlign { Left, Center, Right }
