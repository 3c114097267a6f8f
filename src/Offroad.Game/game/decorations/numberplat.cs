namespace Offroad.Game.Decorations;

/// <summary>Shows the player's name ("uname") on a vehicle's number plate.</summary>
#pragma warning disable CS8981 // the scenes know it by this all-lower-case name
public class numberplat : Behaviour
#pragma warning restore CS8981
{
    public TextMesh txt = null!;

    protected override void Start() => nameupdate();

    /// <summary>Reads the name again; for a control that changes it.</summary>
    public void nameupdate() => txt.Text = Prefs.GetString(PrefKeys.uname);
}
