using System.Numerics;

namespace Offroad.Game.Decorations;

/// <summary>Puts the object back where it was when shown, the moment it is hidden (panels that slide in).</summary>
public class pos_set : Behaviour
{
    /// <summary>World position remembered when enabled.</summary>
    public Vector3 pos;

    protected override void OnEnable() => pos = Transform.Position;

    protected override void OnDisable() => Transform.Position = pos;
}
