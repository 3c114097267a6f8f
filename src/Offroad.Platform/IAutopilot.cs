using System.Numerics;

namespace Offroad.Platform;

/// <summary>Drives the active vehicle without a player: to the finish avoiding obstacles, or into obstacles.</summary>
public interface IAutopilot
{
    AutopilotMode Mode { get; set; }
    /// <summary>The route to follow (world points from the spawn to the finish) and the obstacles, for the active level.</summary>
    void SetCourse(IReadOnlyList<Vector3> route, IReadOnlyList<GameObject> obstacles);
}
