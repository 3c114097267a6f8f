using System.Collections;
using System.Globalization;

namespace Offroad.Game;

/// <summary>The whole main menu: its panels, the level list, the showroom and the entry routine.</summary>
/// <remarks>Every progress value is read from the store at the moment it is needed; the menu keeps no copy.</remarks>
public partial class MenuHandler : Behaviour
{
    public GameObject Main_panel = null!;
    public GameObject Mode_panel = null!;
    public GameObject Vchlselc_panel = null!;
    public GameObject Level_panel = null!;
    public GameObject Loading_panel = null!;
    public GameObject Exit_panel = null!;
    public AudioSource Btn_sound = null!;
    public List<GameObject> vchls = new();
    public int vchls_number;
    /// <summary>Element k is the button of level k + 1; its first child is the level marker.</summary>
    public List<GameObject> levels_tbn = new();
    public UiText buycash = null!;
    /// <summary>The balance texts; the first four are filled.</summary>
    public List<UiText> Cashin = new();
    public GameObject buycashcontainer = null!;
    public GameObject Selectbtnvchl = null!;
    public GameObject buyvchl = null!;
    /// <summary>Found by type when the menu is created; none is a normal answer.</summary>
    public MediationHandler? adsManager;
    public MediationHandler.RewardUserDelegate? reward;

    /// <summary>Seconds the loading screen covers the menu at entry, and the wait before the gameplay scene loads.</summary>
    internal const float EntryWait = 2f, LoadDelay = 4f;

    protected override void Awake() => adsManager = SceneManager.FindObjectOfType<MediationHandler>();

    protected override void Start()
    {
        adsManager?.ShowSmallBanner(AdPosition.Top);
        StartCoroutine(level_update_unlock());
        Prefs.SetInt(PrefKeys.Owned(0), 1);
        ShowStoredVehicle();
        StartShowroomExtras();
    }

    public void Play_btn()
    {
        Main_panel.SetActive(false);
        Mode_panel.SetActive(true);
        Click();
    }

    public void Exit_btn()
    {
        Main_panel.SetActive(false);
        Exit_panel.SetActive(true);
        Click();
    }

    public void Exit_no()
    {
        Exit_panel.SetActive(false);
        Main_panel.SetActive(true);
        Click();
    }

    public void Exit_yes() => Application.Quit();

    public void Url_Open(string url_call)
    {
        if (!SafeUrl.Open(Runtime.Shell, url_call)) ShowAddress(url_call);
        Click();
    }

    public void Mode_selec(int i)
    {
        Prefs.SetInt(PrefKeys.mode, i);
        Mode_panel.SetActive(false);
        Level_panel.SetActive(true);
        Click();
        if (Prefs.GetInt(PrefKeys.mode) == 1)
        {
            // The one mode that skips the level list: the stored level is played.
            Level_panel.SetActive(false);
            OpenShowroom();
        }
        StartCoroutine(WaitLoadingOff());
    }

    public void Mode_back()
    {
        Mode_panel.SetActive(false);
        Main_panel.SetActive(true);
        Click();
    }

    public void Level_Selection(int i)
    {
        Prefs.SetInt(PrefKeys.level_number, i);
        var level = Prefs.GetInt(PrefKeys.level_number).ToString(CultureInfo.InvariantCulture);
        Debug.Log("Level_" + level);
        AdmobAdsManager.DesignEvent("Select_Level_" + level);
        if (Prefs.GetInt(PrefKeys.Next) == 1)
        {
            // Back from a level with "next": straight to the level, with the stored vehicle, no showroom.
            Prefs.SetInt(PrefKeys.Next, 0);
            StartCoroutine(LoadYourAsyncScene());
            Vchlselc_panel.SetActive(false);
            ShowLoading(LoadDelay);
            return;
        }
        Level_panel.SetActive(false);
        OpenShowroom();
        Click();
        foreach (var button in levels_tbn) Marker(button).SetActive(false);
        Marker(levels_tbn[i - 1]).SetActive(true);
    }

    public void Level_back()
    {
        Level_panel.SetActive(false);
        Mode_panel.SetActive(true);
        Click();
        if (Prefs.GetInt(PrefKeys.Next) == 1) Prefs.SetInt(PrefKeys.Next, 0);
    }

    public void Car_back()
    {
        if (Prefs.GetInt(PrefKeys.mode) == 1)
        {
            Mode_panel.SetActive(true);
            Vchlselc_panel.SetActive(false);
            return;
        }
        Vchlselc_panel.SetActive(false);
        Level_panel.SetActive(true);
        Click();
    }

    /// <summary>Pre-loads an interstitial if none is ready. No menu step calls it; a control may.</summary>
    public void loadInstertial()
    {
        if (adsManager != null && !adsManager.IsInterstitialAdReady()) adsManager.LoadInterstitial();
    }

    /// <summary>A reward callback that runs once: it removes itself from <see cref="reward"/>.</summary>
    public void Res()
    {
        Debug.Log("Reward given");
        reward -= Res;
    }

    public IEnumerator WaitLoadingOff()
    {
        yield return new WaitForSeconds(10f);
        Debug.Log("Onn");
    }

    public IEnumerator LoadYourAsyncScene()
    {
        yield return new WaitForSeconds(LoadDelay);
        var load = SceneManager.LoadSceneAsync("GamePlay");
        while (!load.IsDone) yield return null;
    }

    /// <summary>At every entry: the balance at once, then after the loading screen the won levels and the next one.</summary>
    public IEnumerator level_update_unlock()
    {
        ShowCash();
        yield return new WaitForSeconds(EntryWait);
        Loading_panel.SetActive(false);
        var compare = Prefs.GetInt(PrefKeys.compare);
        Debug.Log("Leveladded+++MainMenu" + compare.ToString(CultureInfo.InvariantCulture));
        // Level 1 is open whatever the store holds: a "compare" below 0 (edited by hand) must not lock the game.
        var last = Math.Clamp(compare, 0, levels_tbn.Count - 1);
        if (compare > last)
            Debug.Log("compare " + compare.ToString(CultureInfo.InvariantCulture) + " is beyond the last level; every level is unlocked");
        for (var i = 0; i <= last; i++)
        {
            levels_tbn[i].GetComponent<Button>()!.Interactable = true;
            if (i == last) Marker(levels_tbn[i]).SetActive(true);
        }
        if (Prefs.GetInt(PrefKeys.Next) == 1)
        {
            Main_panel.SetActive(false);
            Mode_panel.SetActive(false);
            Level_panel.SetActive(true);
        }
    }

    private static GameObject Marker(GameObject levelButton) => levelButton.Transform.GetChild(0).GameObject;

    /// <summary>Writes the stored balance into the first four cash texts.</summary>
    private void ShowCash()
    {
        var text = Prefs.GetInt(PrefKeys.cashin).ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < 4 && i < Cashin.Count; i++) Cashin[i].Value = text;
    }

    private void Click() => Btn_sound.Play();
}
