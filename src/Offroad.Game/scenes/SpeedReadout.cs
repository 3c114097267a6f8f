using System.Globalization;
using System.Numerics;

namespace Offroad.Game.Scenes;

/// <summary>Shows the active vehicle's speed in km/h, from a table of texts so a frame allocates nothing.</summary>
public sealed class SpeedReadout : Behaviour
{
    private static readonly string[] Numbers = BuildNumbers();
    public UiText Text = null!;
    private Rigidbody? _body;

    private static string[] BuildNumbers()
    {
        var n = new string[400];
        for (var i = 0; i < n.Length; i++) n[i] = i.ToString(CultureInfo.InvariantCulture);
        return n;
    }

    protected override void Update()
    {
        var vehicle = Gamplay_Manger.Instance?.ActiveVehicle;
        if (vehicle == null) return;
        _body ??= vehicle.GetComponent<Rigidbody>();
        if (_body == null) return;
        var kmh = (int)MathF.Round(Kmh(_body.Velocity, vehicle.Transform.Up));
        Text.Value = Numbers[Math.Clamp(kmh, 0, Numbers.Length - 1)];
    }

    /// <summary>Speed in km/h as the player reads it: the bounce of the springs (along the body's up) is not
    /// speed, so a car at rest reads 0.</summary>
    public static float Kmh(Vector3 velocity, Vector3 up) => (velocity - up * Vector3.Dot(velocity, up)).Length() * 3.6f;
}
