/*
 * Builds a runtime with a real physics world and a single scene, then steps it through a headless
 * host. Box and Field are meant for the build action, which makes the scene's objects. Faults are
 * gathered during the run and checked only in Dispose, so a test must dispose the scene to see
 * them.
 */
using System.Numerics;

namespace Offroad.Tests.Support;

/// <summary>A fresh runtime with the physics world and one scene built by the test; faults fail the test.</summary>
public sealed class PhysicsScene : IDisposable
{
    private readonly List<string> _faults = new();

    public PhysicsScene(Action build)
    {
        // The fixed seed gives each scene's runtime the same random start.
        Runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 7) { DiagnosticWriter = Diagnostics.Add };
        Runtime.Fault += (_, text) => _faults.Add(text);
        // Set before the scene loads, so the world is in place when the build action's objects
        // appear.
        Runtime.Physics = World = new JitterPhysicsWorld(Runtime);
        Runtime.Scenes.Register(new SceneDefinition("Test", build));
        Runtime.Scenes.LoadImmediately(0);
        Host = new HeadlessHost(Runtime);
    }

    public EngineRuntime Runtime { get; }
    public JitterPhysicsWorld World { get; }
    public HeadlessHost Host { get; }
    public List<string> Diagnostics { get; } = new();

    public void RunSeconds(double s) => Host.RunSeconds(s);

    public static GameObject Box(string name, Vector3 pos, Vector3 size, string tag = GameObject.Untagged, float? mass = null,
        bool trigger = false)
    {
        var go = new GameObject(name, null, tag);
        go.Transform.Position = pos;
        var col = go.AddComponent<BoxCollider>();
        col.Size = size;
        col.IsTrigger = trigger;
        // Without a mass no Rigidbody is added, leaving a collider alone.
        if (mass is { } m) go.AddComponent<Rigidbody>().Mass = m;
        return go;
    }

    /// <summary>A flat (or sloped along +Z by <paramref name="slopeDeg"/>) height field centred on the origin.</summary>
    public static HeightFieldCollider Field(int cells = 80, float cell = 2f, float height = 0f, float slopeDeg = 0f,
        Func<float, float, float>? bumps = null)
    {
        var go = new GameObject("Ground", null, "Ground");
        var half = cells * cell / 2;
        // Moves the field's corner so its middle lies on the origin: 80 cells of 2 give half = 80,
        // spanning -80 to 80 on both axes.
        go.Transform.Position = new Vector3(-half, 0, -half);
        // Samples sit on cell corners, so each side needs one more than its cells; the row index
        // is z.
        var h = new float[cells + 1, cells + 1];
        var tan = MathF.Tan(slopeDeg * MathF.PI / 180);
        for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++)
            {
                float wx = x * cell - half, wz = z * cell - half;
                // The slope turns about z = 0, where the ground keeps its base height: at 45
                // degrees, wz = 10 adds 10.
                h[z, x] = height + wz * tan + (bumps?.Invoke(wx, wz) ?? 0);
            }
        var f = go.AddComponent<HeightFieldCollider>();
        f.Heights = h;
        f.CellSize = cell;
        return f;
    }

    public void Dispose()
    {
        // Disposed before the check, so faults raised during teardown count too.
        Runtime.Dispose();
        Assert.True(_faults.Count == 0, "Behaviour faults: " + string.Join("\n", _faults));
    }
}
