using System.Numerics;

namespace Offroad.Desktop.Rendering;

/// <summary>Where the corners of a 3D text's quad go, and which end of its texture each gets.</summary>
/// <remarks>A text reads from the side its object's forward (+Z) points to: the number plate and the finish
/// banner are turned to face the player. Seen from there (the world is left-handed), the object's right (+X) is on the viewer's left, so
/// the start of the text (u = 0) sits at +right. Putting it at -right, as a texture laid on the plane naively
/// would, shows every text mirrored ("HSINIF" on the finish gate).</remarks>
public static class TextQuadLayout
{
    public readonly record struct Corner(Vector3 Position, float U, float V);

    /// <summary>Top-left, bottom-left, bottom-right, top-right as the viewer sees them (render textures are
    /// stored bottom-up, so the top is v = 1), written into <paramref name="into"/> (four long): called for every
    /// text every drawn frame, so it fills the caller's buffer rather than returning a new array.</summary>
    public static void Corners(Vector3 centre, Vector3 right, Vector3 up, float halfWidth, float halfHeight, Span<Corner> into)
    {
        var r = right * halfWidth;
        var u = up * halfHeight;
        into[0] = new(centre + r + u, 0, 1);
        into[1] = new(centre + r - u, 0, 0);
        into[2] = new(centre - r - u, 1, 0);
        into[3] = new(centre - r + u, 1, 1);
    }
}
