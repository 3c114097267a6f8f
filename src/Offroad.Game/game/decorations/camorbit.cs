using System.Numerics;

namespace Offroad.Game.Decorations;

/// <summary>The showroom camera: circles <see cref="target"/> slowly, follows a horizontal drag and
/// zooms in (field of view toward 35) while the pointer is held, out toward 50 when released.</summary>
#pragma warning disable CS8981 // the scenes know it by this all-lower-case name
public class camorbit : Behaviour
#pragma warning restore CS8981
{
    public GameObject target = null!;
    public Vector3 point;
    /// <summary>Degrees of orbit per frame (not per second: the drag feel is tuned per frame).</summary>
    public float x;
    public float cameraRotateSpeed = 5f;

    private Camera? _main;

    protected override void Start()
    {
        point = target.Transform.Position;
        Transform.LookAt(point);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var cam = MainCamera();
        if (Input.GetMouseButton(0))
        {
            x = Lerp(x, Math.Clamp(Input.GetAxis("Mouse X"), -2f, 2f) * cameraRotateSpeed, dt * 5f);
            if (cam != null) cam.FieldOfView = Lerp(Math.Clamp(cam.FieldOfView, 35f, 50f), 35f, dt);
        }
        else
        {
            x = Lerp(x, cameraRotateSpeed * 0.02f, dt * 10f);
            if (cam != null) cam.FieldOfView = Lerp(cam.FieldOfView, 50f, dt);
        }
        Transform.RotateAround(point, Vector3.UnitY, x);
    }

    // Looking the main camera up walks the scene and allocates; it is kept until it goes away.
    private Camera? MainCamera()
    {
        if (_main == null || _main.IsDestroyed || !_main.Enabled || !_main.GameObject.ActiveInHierarchy) _main = Camera.Main;
        return _main;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
