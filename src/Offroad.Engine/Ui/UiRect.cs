using System.Numerics;

namespace Offroad.Engine.Ui;

/// <summary>A rectangle in UI reference pixels (1280x720, origin top-left).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public UiRect Offset(float dx, float dy) => this with { X = X + dx, Y = Y + dy };
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}
