/*
 * Holds the mode and the latest course it was given, and steers nothing; Route and Obstacles are
 * null until SetCourse is called.
 */
using System.Numerics;

namespace Offroad.Tests.Support;

public sealed class FakeAutopilot : IAutopilot
{
    public AutopilotMode Mode { get; set; }
    public IReadOnlyList<Vector3>? Route { get; private set; }
    public IReadOnlyList<GameObject>? Obstacles { get; private set; }

    public void SetCourse(IReadOnlyList<Vector3> route, IReadOnlyList<GameObject> obstacles)
    {
        Route = route;
        Obstacles = obstacles;
    }
}
