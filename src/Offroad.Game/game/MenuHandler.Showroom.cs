using System.Globalization;

namespace Offroad.Game;

/// <summary>The showroom: browse with wrap-around, buy with cash, select for driving, name the number plate.</summary>
public partial class MenuHandler
{
    /// <summary>The most characters a number plate holds.</summary>
    public const int PlateNameMax = 16;

    // Showroom read-outs; the scene sets them, and the menu works without any of them.
    public UiText? vehicleName;
    public UiText? vehicleKind;
    public ProgressBar? speedBar;
    public ProgressBar? accelBar;
    public ProgressBar? gripBar;
    public UiText? massText;
    public TextField? nameField;
    public UiText? nameStatus;
    /// <summary>The number plates of the showroom vehicles.</summary>
    public List<TextMesh> plates = new();

    /// <summary>Top speed that fills the speed bar, km/h.</summary>
    private const float FullBarSpeedKmh = 160f;

    public void Vchl_Right()
    {
        vchls[vchls_number].SetActive(false);
        vchls_number = vchls_number >= vchls.Count - 1 ? 0 : vchls_number + 1;
        vchls[vchls_number].SetActive(true);
        Click();
        check();
        ShowVehicleFacts();
    }

    public void Vchl_Left()
    {
        vchls[vchls_number].SetActive(false);
        vchls_number = vchls_number <= 0 ? vchls.Count - 1 : vchls_number - 1;
        vchls[vchls_number].SetActive(true);
        Click();
        check();
        ShowVehicleFacts();
    }

    /// <summary>Buys the vehicle at the browse index when the balance is strictly above its price. No sound.</summary>
    public void Vchl_Buy()
    {
        // An owned vehicle is not bought again: pressing buy on it does nothing and charges nothing. A purchase
        // charges the vehicle's price (cash is spent, not a threshold that buys every vehicle below it); ownership
        // and the charge commit together, the balance read inside the same transaction.
        if (!PlayerProgress.Buy(vchls_number, Price(vchls_number))) return;
        ShowCash();
        check();
    }

    public void Vchl_Select()
    {
        Prefs.SetInt(PrefKeys.Vchl_number, vchls_number);
        Vchlselc_panel.SetActive(false);
        ShowLoading(LoadDelay);
        Click();
        StartCoroutine(LoadYourAsyncScene());
    }

    /// <summary>Buy controls for a vehicle not owned, the select button for an owned one.</summary>
    public void check()
    {
        var n = vchls_number;
        if (IsOwned(n))
        {
            buyvchl.SetActive(false);
            Selectbtnvchl.SetActive(true);
            buycashcontainer.SetActive(false);
        }
        else
        {
            buycash.Value = Price(n).ToString(CultureInfo.InvariantCulture);
            buyvchl.SetActive(true);
            Selectbtnvchl.SetActive(false);
            buycashcontainer.SetActive(true);
            BuyLook();
        }
    }

    /// <summary>Stores the typed plate name, if it is one; otherwise says why and keeps the stored one.</summary>
    public void Save_name()
    {
        if (nameField == null) return;
        var name = nameField.Value;
        if (!IsPlateName(name))
        {
            Debug.Log("Name refused: up to " + PlateNameMax.ToString(CultureInfo.InvariantCulture) + " printable characters");
            if (nameStatus != null)
            {
                nameStatus.Value = "Up to 16 letters, digits or symbols";
                nameStatus.Color = new Color(225, 70, 60);
            }
            return;
        }
        Prefs.SetString(PrefKeys.uname, name);
        ShowPlateName(name);
        nameField.Focused = false;
        if (nameStatus != null)
        {
            nameStatus.Value = "Saved";
            nameStatus.Color = new Color(90, 190, 90);
        }
        Click();
    }

    /// <summary>At most <see cref="PlateNameMax"/> characters, each one printable.</summary>
    public static bool IsPlateName(string? name)
    {
        if (name == null || name.Length > PlateNameMax) return false;
        foreach (var c in name)
            if (!IsPrintable(c)) return false;
        return true;
    }

    /// <summary>Drawable on a plate: no control, format, separator or lone surrogate characters.</summary>
    public static bool IsPrintable(char c) =>
        char.GetUnicodeCategory(c) is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned);

    protected override void Update()
    {
        // The field takes the keyboard while it is the thing last pressed.
        if (nameField == null) return;
        if (Input.GetMouseButtonDown(0))
            nameField.Focused = nameField.IsVisible && nameField.ScreenRect.Contains(Input.MousePosition);
        else if (nameField.Focused && !nameField.IsVisible)
            nameField.Focused = false;
    }

    private static int Price(int vehicle) => VehicleCatalog.PriceOf(vehicle);

    private static bool IsOwned(int vehicle) => PlayerProgress.Owns(vehicle);

    /// <summary>Shows the stored vehicle and starts browsing from it. A stored index that names no vehicle
    /// shows vehicle 0 and is left in the store as it is.</summary>
    private void ShowStoredVehicle()
    {
        if (vchls.Count == 0) return;
        var v = Prefs.GetInt(PrefKeys.Vchl_number);
        if (v < 0 || v >= vchls.Count)
        {
            Debug.Log("Vchl_number " + v.ToString(CultureInfo.InvariantCulture) + " is not a vehicle; showing vehicle 0");
            v = 0;
        }
        vchls_number = v;
        for (var k = 0; k < vchls.Count; k++) vchls[k].SetActive(k == v);
    }

    /// <summary>Opens the showroom on the browse index: that vehicle alone, and the controls that fit it.</summary>
    private void OpenShowroom()
    {
        Vchlselc_panel.SetActive(true);
        if (vchls.Count == 0) return;
        for (var k = 0; k < vchls.Count; k++) vchls[k].SetActive(k == vchls_number);
        check();
        ShowVehicleFacts();
    }

    private void StartShowroomExtras()
    {
        var name = Prefs.GetString(PrefKeys.uname);
        if (nameField != null)
        {
            nameField.MaxLength = PlateNameMax;
            nameField.Accept = IsPrintable;
            nameField.Value = IsPlateName(name) ? name : "";
            nameField.OnSubmit = _ => Save_name();
        }
        ShowPlateName(name);
        ShowVehicleFacts();
    }

    private void ShowPlateName(string name)
    {
        foreach (var p in plates) p.Text = name;
    }

    private void ShowVehicleFacts()
    {
        if (vchls_number < 0 || vchls_number >= VehicleCatalog.Count) return;
        var info = VehicleCatalog.All[vchls_number];
        var h = info.Handling;
        if (vehicleName != null) vehicleName.Value = info.Name.ToUpperInvariant();
        if (vehicleKind != null) vehicleKind.Value = info.Kind;
        if (speedBar != null) speedBar.Value = Math.Clamp(h.TopSpeedKmh / FullBarSpeedKmh, 0f, 1f);
        if (accelBar != null) accelBar.Value = Math.Clamp(h.Acceleration, 0f, 1f);
        if (gripBar != null) gripBar.Value = Math.Clamp(h.Grip, 0f, 1f);
        if (massText != null)
            massText.Value = h.TopSpeedKmh.ToString("0", CultureInfo.InvariantCulture) + " km/h  ·  "
                             + h.MassKg.ToString("0", CultureInfo.InvariantCulture) + " kg";
    }

    private void ShowLoading(float seconds)
    {
        var bar = Loading_panel.GetComponent<Scenes.LoadingBar>();
        if (bar != null) bar.Seconds = seconds;
        CaptionLoading();
        Loading_panel.SetActive(true);
    }
}
