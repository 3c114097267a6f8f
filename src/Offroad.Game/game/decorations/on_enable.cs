namespace Offroad.Game.Decorations;

/// <summary>Hides the ads icon whenever its panel is shown.</summary>
public class on_enable : Behaviour
{
    public GameObject iconads = null!;

    protected override void OnEnable() => iconads.SetActive(false);
}
