using System.Numerics;

namespace Offroad.Sdk.Ads;

/// <summary>A rectangle in the UI's reference units (1280x720 scaled with the window, as pointer input is).</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public float Right => X + Width;
    public float Bottom => Y + Height;
}
