/*
 * Start launches the panelshow routine by name, and that routine yields a shared two-second wait
 * before activating adsobj.
 */
using System.Collections;

namespace Offroad.Game.Decorations;

/// <summary>Reveals <see cref="adsobj"/> on the level-complete panel 2 seconds after the panel starts.</summary>
#pragma warning disable CS8981 // the scenes know it by this all-lower-case name
public class completecash : Behaviour
#pragma warning restore CS8981
{
    public GameObject adsobj = null!;

    /// <summary>
    /// Renaming the method changes this nameof but not Start's string literal, so change both
    /// together.
    /// </summary>
    static completecash() => Operations.Routine<completecash>(nameof(panelshow), static c => c.panelshow());

    protected override void Start() => StartCoroutine("panelshow");

    private IEnumerator panelshow()
    {
        yield return Waits.TwoSeconds;
        adsobj.SetActive(true);
    }
}
