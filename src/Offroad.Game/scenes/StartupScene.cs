/*
 * Builds the first scene: a camera, the handler objects for events and ads, and a canvas with the
 * privacy notice and a hidden loading panel. The PrivacyPolicy gate joins them, as the notice's
 * buttons call its Url_Open and Accept and it is given both panels at the end.
 */
namespace Offroad.Game.Scenes;

/// <summary>Build index 0: the privacy gate.</summary>
public static class StartupScene
{
    public const string Name = "Startup";
    public const string PrivacyAddress = "https://offroad.example.com/privacy";

    public static void Build()
    {
        var camera = new GameObject("Main Camera", tag: Camera.MainTag);
        camera.AddComponent<Camera>();

        new GameObject("Vorn_FirebaseHandler").AddComponent<Vorn_FirebaseHandler>();

        // Loaded once per run (build index 0), so the one ads manager it carries serves every later scene.
        var ads = new GameObject("AdmobAdsManager").AddComponent<AdmobAdsManager>();
        // Both sets of ad units are handed over, with the test switch off.
        ads.enableTestAds = false;
        ads.LogTest = false;
        ads.AndroidAdmob_ID = AdUnitConfig.Production();
        ads.TestAdmob_ID = AdUnitConfig.Test();
        ads.GameObject.AddComponent<AppOpenAdCaller>();

        var canvas = UiKit.Canvas("Canvas");
        var gateGo = new GameObject("PrivacyGate", canvas);
        // Made before the notice because the buttons need it, and placed beside the notice rather
        // than inside it, so hiding the notice leaves the gate's object active.
        var gate = gateGo.AddComponent<PrivacyPolicy>();

        var notice = UiKit.Screen(canvas, "Privacy_Panel", new Color(16, 22, 32), new Color(40, 30, 20));
        notice.AddComponent<SettingsApplier>();
        UiKit.Text(notice, "Logo", "OFFROAD", new UiRect(0, 70, UiKit.Width, 90), 84, TextAlign.Center, Palette.Accent, bold: true);
        // Centred: 240 + 800 leaves 240 on the right of the 1280 width.
        var card = UiKit.Panel(notice, "Card", new UiRect(240, 190, 800, 420), Palette.Panel);
        UiKit.Text(card, "Heading", "Your privacy", new UiRect(40, 28, 720, 44), 36, TextAlign.Left, Palette.Text, bold: true);
        UiKit.Text(card, "Body",
            "Offroad saves your progress on this computer. To keep the game free it shows ads from an ad network, " +
            "which may use information about your device to choose them, and it sends anonymous game events " +
            "(levels chosen, won and failed) to improve the game. Please read our privacy policy and accept to play.",
            new UiRect(40, 90, 720, 200), 24, TextAlign.Left, Palette.TextDim, wrap: true);
        UiKit.Button(card, "PolicyLink", "Read the privacy policy", new UiRect(40, 318, 340, 64), "Url_Open",
            () => gate.Url_Open(PrivacyAddress), PrivacyAddress, Palette.PanelLight, Palette.Secondary, 24);
        // Empty at first; the gate keeps the reference so it can write here, just under the link
        // button.
        gate.addressText = UiKit.Text(card, "PolicyAddress", "", new UiRect(40, 386, 720, 28), 20, TextAlign.Left, Palette.Text);
        UiKit.Button(card, "AcceptButton", "Accept", new UiRect(520, 318, 240, 64), "Accept", gate.Accept, fontSize: 30);

        // The bar is set to fill over 10 seconds; the panel starts hidden under the notice's
        // canvas.
        var loading = UiKit.LoadingPanel(canvas, "Loading_Panel", 10f, "Warming up the engines");
        loading.SetActive(false);

        // Assigned last, once both panels exist.
        gate.Privacy_Panel = notice;
        gate.Loading_Panel = loading;
    }
}
