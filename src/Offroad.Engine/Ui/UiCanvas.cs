using System.Numerics;

namespace Offroad.Engine.Ui;

/// <summary>The UI area of a screen, in reference pixels: the 1280x720 reference grown in one direction to the window's shape.</summary>
public static class UiCanvas
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>The uniform scale from reference pixels to window pixels.</summary>
    public static float ScaleFor(int width, int height) =>
        MathF.Max(0.01f, MathF.Min(width / ReferenceWidth, height / ReferenceHeight));

    /// <summary>The UI area for a window of <paramref name="width"/> by <paramref name="height"/> pixels: at least the reference.</summary>
    public static Vector2 SizeFor(int width, int height)
    {
        if (width <= 0 || height <= 0) return new Vector2(ReferenceWidth, ReferenceHeight);
        var s = ScaleFor(width, height);
        return new Vector2(MathF.Max(ReferenceWidth, width / s), MathF.Max(ReferenceHeight, height / s));
    }
}
