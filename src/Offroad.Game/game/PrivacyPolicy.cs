namespace Offroad.Game;

/// <summary>The start-up gate: the privacy notice, accepted once, then the loading panel and the menu.</summary>
public class PrivacyPolicy : Behaviour
{
    public GameObject Privacy_Panel = null!;
    public GameObject Loading_Panel = null!;

    static PrivacyPolicy() => Operations.Action<PrivacyPolicy>(nameof(scenecall), static p => p.scenecall());

    protected override void Start()
    {
        if (Prefs.GetInt(PrefKeys.PrivacyAccepted) != 1) return; // the notice stays up
        Privacy_Panel.SetActive(false);
        Loading_Panel.SetActive(true);
        Invoke(nameof(scenecall), 10f);
    }

    public void Accept()
    {
        Privacy_Panel.SetActive(false);
        Loading_Panel.SetActive(true);
        // Written before the wait: a player who quits during the loading screen is not asked again.
        Prefs.SetInt(PrefKeys.PrivacyAccepted, 1);
        Invoke(nameof(scenecall), 10f);
    }

    public void scenecall() => SceneManager.LoadScene(1);

    /// <summary>Shows the address when no browser opened it, so the player can copy it by hand.</summary>
    public UiText? addressText;

    public void Url_Open(string url_call)
    {
        if (!SafeUrl.Open(Runtime.Shell, url_call) && addressText != null && SafeUrl.IsWebAddress(url_call))
            addressText.Value = "No browser opened. The policy is at: " + url_call;
    }
}
