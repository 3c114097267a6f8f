namespace Offroad.Game.Decorations;

/// <summary>Extra grip and downforce on a vehicle body: a force against sideways sliding, and one pressing
/// the body down in proportion to its forward speed (either way).</summary>
public class HandleTyreGrip : Behaviour
{
    /// <summary>Sideways speed in the body's own frame at the last physics step, m/s.</summary>
    public float xVel;
    /// <summary>Forward speed in the body's own frame at the last physics step, m/s.</summary>
    public float zVel;
    public float tireGrip = 1000f;
    public float downforce = 55000f;

    private Rigidbody? _body;

    protected override void Start()
    {
        xVel = 0f;
        zVel = 0f;
    }

    protected override void FixedUpdate()
    {
        _body ??= GetComponent<Rigidbody>();
        if (_body == null) return;
        var dt = Time.DeltaTime; // the physics step, inside FixedUpdate
        var t = Transform;
        var v = t.InverseTransformDirection(_body.Velocity);
        xVel = v.X;
        zVel = v.Z;
        _body.AddForce(t.Right * xVel * (tireGrip * -140f) * dt, ForceMode.Force);
        _body.AddForce(t.Up * -(downforce * MathF.Abs(zVel)) * dt, ForceMode.Force);
    }
}
