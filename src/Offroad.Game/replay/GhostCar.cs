using System.Numerics;

namespace Offroad.Game.Replay;

/// <summary>The ghost: a translucent copy of the best run's vehicle, moved along the poses that run recorded, step
/// for step with the player's run. It has no body and no collider, so it meets nothing and changes nothing.</summary>
/// <remarks>It fades to almost nothing where it would stand between the camera and the player's vehicle, or close to
/// the camera. Its materials are its own copies, so fading it touches no other object.</remarks>
public sealed class GhostCar : Behaviour
{
    public RunTape Tape = null!;
    public Transform Player = null!;
    public Transform? Camera;
    /// <summary>The step of the ghost's run where it passed each quarter of the trail (index 1 to 4; -1 never).</summary>
    public readonly int[] QuarterSteps = [0, -1, -1, -1, -1];
    private readonly List<(Material Material, Color Colour)> _materials = new();
    private float _step;
    private const byte Alpha = 110, FadedAlpha = 18;
    private byte _shownAlpha;

    public float Step => _step;

    /// <summary>Builds the ghost of <paramref name="tape"/> under <paramref name="parent"/>, its quarters measured on <paramref name="trail"/>.</summary>
    public static GhostCar Create(RunTape tape, GameObject parent, Transform player, Transform? camera, TrailQuarters trail)
    {
        var index = Math.Clamp(tape.Vehicle, 0, VehicleCatalog.Count - 1);
        var model = VehicleCatalog.Build(index, parent);
        model.Root.Name = "Ghost";
        var ghost = model.Root.AddComponent<GhostCar>();
        ghost.Tape = tape;
        ghost.Player = player;
        ghost.Camera = camera;
        var renderers = new List<MeshRenderer>();
        model.Root.GetComponentsInChildren(renderers, includeInactive: true);
        var copies = new Dictionary<Material, Material>();
        foreach (var r in renderers)
        {
            if (r.Material == null) continue;
            if (!copies.TryGetValue(r.Material, out var copy))
            {
                var c = r.Material.Color;
                // Tinted towards a pale blue, so it reads as a ghost and not as a second player.
                var tint = new Color((byte)((c.R + 140) / 2), (byte)((c.G + 200) / 2), (byte)((c.B + 255) / 2), Alpha);
                copy = new Material("ghost " + r.Material.Name, tint) { Emission = 0.35f };
                copies[r.Material] = copy;
                ghost._materials.Add((copy, tint));
            }
            r.Material = copy;
        }
        var plates = new List<TextMesh>();
        model.Root.GetComponentsInChildren(plates, includeInactive: true);
        foreach (var t in plates) t.GameObject.SetActive(false);
        ghost._shownAlpha = Alpha;
        for (var p = 0; p < tape.PoseCount; p++)
        {
            var q = trail.QuarterOf(tape.PosOf(p), finished: false);
            for (var k = 1; k <= q; k++)
                if (ghost.QuarterSteps[k] < 0) ghost.QuarterSteps[k] = p * RunTape.PoseEvery;
        }
        ghost.QuarterSteps[4] = tape.FinishStep;
        ghost.Place(0);
        return ghost;
    }

    protected override void Update()
    {
        var run = RunRecorder.Of(Runtime);
        // In step with the player's run while it records; after the player's finish it drives on at the clock.
        _step = run.Recording ? run.Steps : _step + Time.DeltaTime * 60f;
        Place(_step);
        Fade();
    }

    private void Place(float step)
    {
        var (p, q) = Tape.PoseAt(step);
        Transform.Position = p;
        Transform.Rotation = q;
    }

    private void Fade()
    {
        var alpha = Alpha;
        if (Camera != null)
        {
            var cam = Camera.Position;
            var me = Transform.Position;
            var toPlayer = Player.Position - cam;
            var reach = toPlayer.Length();
            var toMe = me - cam;
            var along = reach > 0 ? Vector3.Dot(toMe, toPlayer) / reach : 0;
            var off = (toMe - toPlayer * (reach > 0 ? along / reach : 0)).Length();
            // In the way: between the camera and the player, within a car's width of the line of sight.
            if (along > 0 && along < reach + 1.5f && off < 2.6f) alpha = FadedAlpha;
            else if (toMe.Length() < 6f) alpha = (byte)(FadedAlpha + (Alpha - FadedAlpha) * Math.Clamp((toMe.Length() - 3f) / 3f, 0, 1));
        }
        if (Tape.Finished && _step > Tape.FinishStep + 60) alpha = 0;
        if (alpha == _shownAlpha) return;
        _shownAlpha = alpha;
        foreach (var (m, c) in _materials) m.Color = c.WithAlpha(alpha);
    }

    public byte ShownAlpha => _shownAlpha;
}
