using System.Numerics;

namespace Offroad.Game.Scenes;

/// <summary>Turns the showroom turntable slowly, in scaled time.</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float Speed = 14f;

    protected override void Update()
    {
        var t = GameObject.Transform;
        t.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * Time.DeltaTime * MathF.PI / 180f) * t.LocalRotation);
    }
}
