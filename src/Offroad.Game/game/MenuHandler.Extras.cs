using System.Globalization;

namespace Offroad.Game;

/// <summary>The menu's settings button, the privacy address shown when no browser opens, the loading caption and the buy button's look.</summary>
public partial class MenuHandler
{
    public SettingsView? settingsView;
    /// <summary>Shows the privacy address when it could not be opened.</summary>
    public UiText? privacyAddress;

    public void Settings_btn()
    {
        if (settingsView == null) return;
        Main_panel.SetActive(false);
        settingsView.Open();
        Click();
    }

    private void ShowAddress(string url)
    {
        if (privacyAddress != null && SafeUrl.IsWebAddress(url)) privacyAddress.Value = "No browser opened. The policy is at:\n" + url;
    }

    /// <summary>The loading screen says what loads: the trail and the level, not the garage.</summary>
    private void CaptionLoading()
    {
        var caption = Loading_panel.Transform.ChildCount > 1 ? Loading_panel.Transform.GetChild(1).GameObject.GetComponent<UiText>() : null;
        if (caption == null) return;
        // The gameplay scene's guard: a stored level it has no level for is played, and captioned, as level 1.
        var level = PlayerProgress.PlayedLevel;
        caption.Value = "Loading the trail: level " + level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>BUY reads as unavailable, and says how much cash is missing, while the balance is not above the price.</summary>
    private void BuyLook()
    {
        var b = buyvchl.GetComponent<Button>();
        if (b == null) return;
        var price = VehicleCatalog.PriceOf(vchls_number);
        var balance = Prefs.GetInt(PrefKeys.cashin);
        var enough = balance > price;
        b.Label = enough ? "BUY" : "NEED " + (price - balance + 1).ToString(CultureInfo.InvariantCulture) + " MORE";
        b.FontSize = enough ? 40 : 28;
        b.Fill = enough ? Palette.Accent : Palette.Locked;
        b.TextColor = enough ? Palette.ButtonText : Palette.TextDim;
    }
}
