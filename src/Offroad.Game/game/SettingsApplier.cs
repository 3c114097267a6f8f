namespace Offroad.Game;

/// <summary>Applies the stored settings when its scene is created.</summary>
public sealed class SettingsApplier : Behaviour
{
    protected override void Awake() => GameSettings.Apply();
}
