/*
 * Names the shapes a Button can take as its Icon.
 */
namespace Offroad.Engine.Ui;

/// <summary>
/// Rectangle is zero, so only a null Icon can mean none.
/// </summary>
public enum ImageShape { Rectangle, RoundedRectangle, Circle, Star, Lock, ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Pause, Coin, Heart, Check, Medal, Reset }
