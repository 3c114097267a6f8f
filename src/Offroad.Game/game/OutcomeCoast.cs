namespace Offroad.Game;

/// <summary>Eases the vehicle to a stop at an outcome instead of stopping it dead: over the finish the drag of 7 the
/// contact rules set is built up from nothing over the banner's 2 seconds (the brakes, on once the controls are off,
/// do the rest), so a vehicle crossing at speed coasts and brakes through the gate; at the last life the same ramp
/// brings it to rest behind the fail panel. At the end of the ramp the drag is 7, as the contact rules left it.</summary>
public sealed class OutcomeCoast : Behaviour
{
    /// <summary>Seconds from the outcome to the full drag: the banner's time.</summary>
    public const float CoastSeconds = 2f;
    public const float FullDrag = 7f;

    private Rigidbody? _body;
    private float _t;
    private bool _coasting, _done;

    protected override void Start() => _body = GetComponent<Rigidbody>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == "FinishPoint") Begin();
    }

    private void Begin()
    {
        if (_coasting || _done) return;
        _coasting = true;
        _t = 0;
    }

    protected override void FixedUpdate()
    {
        if (_body == null || _done) return;
        if (!_coasting)
        {
            var m = Gamplay_Manger.Instance;
            if (m == null || !(m.LevelFail_Text.ActiveSelf || m.FailPanel.ActiveSelf)) return;
            Begin();
        }
        _t += Time.FixedDeltaTime;
        var k = Math.Clamp(_t / CoastSeconds, 0, 1);
        // Quadratic: hardly any drag at first (it coasts), all of it by the end (it is held at rest).
        _body.Drag = FullDrag * k * k;
        if (k < 1) return;
        _coasting = false;
        _done = true;
    }
}
