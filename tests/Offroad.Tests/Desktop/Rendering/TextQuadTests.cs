using System.Numerics;

namespace Offroad.Tests.Desktop.Rendering;

/// <summary>3D text reads left to right, the right way up, from the side its object faces.</summary>
public sealed class TextQuadTests
{
    public static TheoryData<float, float> Facings => new()
    {
        // the object's turn about the vertical, in degrees; its tilt forward, in degrees
        { 0, 0 }, { 180, 0 }, // the finish banner and the number plate are turned round to face the player
        { 90, 0 }, { -37, 0 }, { 180, 20 },
    };

    [Theory, MemberData(nameof(Facings))]
    public void Seen_from_the_side_it_faces_a_text_starts_on_the_left_and_its_top_is_up(float yawDegrees, float tiltDegrees)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180, tiltDegrees * MathF.PI / 180, 0);
        var centre = new Vector3(3, 6, -40);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var eye = centre + forward * 12;
        // The engine's world is left-handed (+X right, +Y up, +Z forward), and so is this camera.
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, centre, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(1f, 16f / 9f, 0.1f, 100f);

        Vector2 Screen(Vector3 p)
        {
            var clip = Vector4.Transform(new Vector4(p, 1), view * projection);
            return new Vector2(clip.X / clip.W, clip.Y / clip.W); // x to the right, y up
        }

        var corners = new TextQuadLayout.Corner[4];
        TextQuadLayout.Corners(centre, right, up, 3f, 0.6f, corners);
        var start = corners.Where(c => c.U == 0).Select(c => Screen(c.Position).X).Max();
        var end = corners.Where(c => c.U == 1).Select(c => Screen(c.Position).X).Min();
        Assert.True(start < end, $"the text's start is at x {start}, its end at x {end}: mirrored");
        var top = corners.Where(c => c.V == 1).Select(c => Screen(c.Position).Y).Min();
        var bottom = corners.Where(c => c.V == 0).Select(c => Screen(c.Position).Y).Max();
        Assert.True(top > bottom, "upside down");
    }
}
