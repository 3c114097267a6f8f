using System.Numerics;

namespace Offroad.Desktop.Rendering;

/// <summary>Maps the UI area (the 1280x720 reference grown to the window's shape, see <see cref="UiCanvas"/>) onto
/// the window: one uniform scale from the top-left corner; the elements' anchors place them in the extra room.</summary>
public readonly record struct UiLayout(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public const float ReferenceWidth = UiCanvas.ReferenceWidth;
    public const float ReferenceHeight = UiCanvas.ReferenceHeight;

    public static UiLayout For(int width, int height) => new(UiCanvas.ScaleFor(width, height), 0, 0, width, height);

    /// <summary>The UI area in reference pixels.</summary>
    public Vector2 Canvas => UiCanvas.SizeFor(WindowWidth, WindowHeight);

    public Vector2 ToScreen(float x, float y) => new(OffsetX + x * Scale, OffsetY + y * Scale);
    public Vector2 ToReference(Vector2 screen) => new((screen.X - OffsetX) / Scale, (screen.Y - OffsetY) / Scale);
}
