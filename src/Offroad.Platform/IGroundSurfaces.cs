using System.Numerics;

namespace Offroad.Platform;

/// <summary>Answers what the ground is at a point of the world, for the wheels that touch it.</summary>
public interface IGroundSurfaces
{
    /// <summary>The surface at world point <paramref name="point"/> (on the ground). Called per wheel per step: no allocation.</summary>
    GroundSurface SurfaceAt(Vector3 point);
}
