using System.Numerics;

namespace Offroad.Game.Scenes;

/// <summary>"GamePlay": every level and every vehicle, all hidden until the manager shows the stored ones.</summary>
public static class GamePlayScene
{
    public const string Name = "GamePlay";
    public const int StartingLives = 3;

    public static void Build()
    {
        var managerGo = new GameObject("Gamplay_Manger");
        var manager = managerGo.AddComponent<Gamplay_Manger>();
        var runtime = managerGo.Runtime;
        var wired = runtime.HasVehicles;

        var camera = new GameObject("Main Camera", tag: Camera.MainTag);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 65f;
        cam.Far = 1200f;
        camera.Transform.Position = new Vector3(0, 4, -8);
        if (wired) runtime.Vehicles.AttachChaseCamera(camera);

        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<DirectionalLight>();
        sun.Direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

        // The level's ground material is handed out through this floor (the level's terrain and far land wear it). The land
        // reaches the horizon now, so the floor itself is not drawn: it lies far under every level as a last stop.
        var floorGo = MeshFactory.Part(new GameObject("World"), "Floor", MeshFactory.Plane(4000f), GroundMaterials.All[0],
            new Vector3(0, -40f, 0));
        var floorStop = floorGo.AddComponent<BoxCollider>();
        floorStop.Center = new Vector3(0, -0.5f, 0);
        floorStop.Size = new Vector3(4000f, 1f, 4000f);
        var floor = floorGo.GetComponent<MeshRenderer>()!;
        floor.Enabled = false;

        var levelsRoot = new GameObject("Levels");
        for (var level = 1; level <= GroundMaterials.LevelCount; level++)
        {
            var content = Levels.Shell(level, levelsRoot, floor, cam, sun);
            content.GameObject.SetActive(false);
            manager.Levels.Add(content.GameObject);
        }

        var fake = new Material("hit highlight", new Color(255, 60, 40)) { Emission = 0.85f, SecondaryColor = new Color(255, 220, 60) };
        var vehiclesRoot = new GameObject("Vehicles");
        for (var i = 0; i < VehicleCatalog.Count; i++)
        {
            var info = VehicleCatalog.All[i];
            var model = VehicleCatalog.Build(i, vehiclesRoot);
            var root = model.Root;
            if (wired)
            {
                runtime.Vehicles.MakeDrivable(root, info.Handling, info.Geometry, model.Wheels);
            }
            else
            {
                // No package: a plain body, so the contact rules still have something to slow down.
                root.AddComponent<Rigidbody>().Mass = info.Handling.MassKg;
                root.AddComponent<BoxCollider>().Size = info.Geometry.BodySize;
            }
            var crash = root.AddComponent<AudioSource>();
            crash.Clip = SoundBank.Crash;
            // Extra sideways grip and speed-bound downforce on the body.
            if (root.GetComponent<Rigidbody>() != null) root.AddComponent<HandleTyreGrip>();
            var car = root.AddComponent<PlayerCar>();
            if (root.GetComponent<Rigidbody>() != null) root.AddComponent<OutcomeCoast>();
            root.AddComponent<ObstacleShove>().BodySize = info.Geometry.BodySize;
            car.crashSound = crash;
            car.fake = fake;
            root.SetActive(false);
            manager.Vchls.Add(root);
        }

        var controlsRoot = new GameObject("Controls");
        var controls = wired
            ? runtime.Vehicles.CreateControlsCanvas(controlsRoot)
            : UiKit.Canvas("ControlsCanvas", 1, controlsRoot).GetComponent<Canvas>()!;
        controls.Enabled = false;

        var musicGo = new GameObject("Music");
        var music = musicGo.AddComponent<AudioSource>();
        music.Loop = true;
        music.IsMusic = true;
        var chooser = musicGo.AddComponent<sound_change_lvls>();
        chooser.bg_music = music;
        chooser.music1 = SoundBank.Music1;
        chooser.music2 = SoundBank.Music2;

        var canvas = UiKit.Canvas("Canvas", 5);
        // First on the canvas, so the reset's fade darkens the world and the HUD's panels stay drawn over it.
        var fade = UiKit.Image(canvas, "ResetFade", new UiRect(0, 0, UiKit.Width, UiKit.Height), ImageShape.Rectangle, new Color(0, 0, 0));
        fade.Anchor = UiAnchor.Stretch;
        fade.GameObject.SetActive(false);
        var trail = managerGo.AddComponent<TrailKeeper>();
        trail.Manager = manager;
        trail.Fade = fade;
        var hud = Hud(canvas, manager, trail, out var lives, out var levelNumber);
        var hit = Banner(canvas, "LevelHit_Text", "OUCH!  -1 LIFE", new UiRect(390, 118, 500, 70), 40, Palette.Accent);
        var complete = Banner(canvas, "LevelComplete_Text", "LEVEL COMPLETE!", new UiRect(240, 280, 800, 130), 76, Palette.Cash);
        var failed = Banner(canvas, "LevelFail_Text", "OUT OF LIVES", new UiRect(240, 280, 800, 130), 76, Palette.Danger);

        var settings = SettingsPanel.Build(canvas);
        var pause = PausePanel(canvas, manager, settings);
        settings.OnClose = () => pause.SetActive(true);
        var keys = managerGo.AddComponent<GameplayKeys>();
        keys.Manager = manager;
        keys.Settings = settings;
        trail.Settings = settings;
        var views = managerGo.AddComponent<CameraSwitch>();
        views.Manager = manager;
        views.Settings = settings;
        managerGo.AddComponent<SettingsApplier>();
        var winPanel = WinPanel(canvas, manager, out var coins, out var results);
        var clock = hud.GetComponent<RaceClock>()!;
        clock.Results = results;
        clock.Trail = trail;
        results.Clock = clock;
        clock.Follow(manager);
        var failPanel = FailPanel(canvas, manager);
        // Win and fail panels swap the small banner for the medium one, with an interstitial; pause only swaps.
        BannerAreas.Holder(winPanel, instoff: false);
        BannerAreas.Holder(failPanel, instoff: false);
        BannerAreas.Holder(pause, instoff: true);
        var loading = UiKit.LoadingPanel(canvas, "LoadingPanel", 10f, "Loading the track");
        loading.SetActive(false);

        manager.Vchl_Camera = camera;
        manager.controlsCanvas = controls;
        manager.PausePAnel = pause;
        manager.FailPanel = failPanel;
        manager.WinPanel = winPanel;
        manager.ControlPanel = hud;
        manager.LoadingPanel = loading;
        manager.LevelComplete_Text = complete;
        manager.LevelFail_Text = failed;
        manager.LevelHit_Text = hit;
        manager.Coins = coins;
        manager.Lives = lives;
        manager.Level_Number = levelNumber;
        manager.Lives_Player = StartingLives;
        manager.floor = floor;
        manager.mats = [.. GroundMaterials.All];
    }

    private static GameObject Hud(GameObject canvas, Gamplay_Manger manager, TrailKeeper trail, out UiText lives, out UiText levelNumber)
    {
        // A plain object, not a panel: a full-screen panel would catch the pointer meant for the driving controls.
        // The top centre stays clear for the small banner; the pieces hold to the window's corners.
        var hud = new GameObject("ControlPanel", canvas);

        var livesPill = UiKit.Panel(hud, "LivesPill", new UiRect(24, 20, 200, 72), Palette.Panel, 36);
        livesPill.GetComponent<Panel>()!.Anchor = UiAnchor.TopLeft;
        UiKit.Image(livesPill, "Heart", new UiRect(18, 14, 44, 44), ImageShape.Heart, Palette.Danger);
        lives = UiKit.Text(livesPill, "Lives", "3", new UiRect(70, 10, 56, 52), 44, TextAlign.Center, Palette.Text, bold: true);
        UiKit.Text(livesPill, "Caption", "LIVES", new UiRect(126, 24, 64, 24), 18, TextAlign.Left, Palette.TextDim, bold: true);

        var timePill = UiKit.Panel(hud, "TimePill", new UiRect(24, 104, 200, 64), Palette.Panel, 32);
        timePill.GetComponent<Panel>()!.Anchor = UiAnchor.TopLeft;
        UiKit.Text(timePill, "Caption", "TIME", new UiRect(20, 6, 160, 20), 16, TextAlign.Left, Palette.TextDim, bold: true);
        var time = UiKit.Text(timePill, "Time", "0:00.0", new UiRect(20, 24, 110, 34), 30, TextAlign.Left, Palette.Text, bold: true);
        var best = UiKit.Text(timePill, "Best", "", new UiRect(100, 6, 86, 20), 16, TextAlign.Right, Palette.Cash, bold: true);

        // The top-right corner holds no control: a full-screen ad's close control and a landing page's "Back to game"
        // sit there, and a second click after closing one must not land on the pause or the reset button.
        var speedPill = UiKit.Panel(hud, "SpeedPill", new UiRect(1110, 20, 146, 72), Palette.Panel, 36);
        speedPill.GetComponent<Panel>()!.Anchor = UiAnchor.TopRight;
        var speed = UiKit.Text(speedPill, "Speed", "0", new UiRect(0, 6, 146, 44), 36, TextAlign.Center, Palette.Text, bold: true);
        UiKit.Text(speedPill, "Unit", "km/h", new UiRect(0, 46, 146, 22), 16, TextAlign.Center, Palette.TextDim);
        var readout = speedPill.AddComponent<SpeedReadout>();
        readout.Text = speed;

        BannerAreas.Small(hud);
        UiKit.Button(hud, "Pause", "", new UiRect(1026, 20, 72, 72), "PauseFunction", manager.PauseFunction,
            fill: Palette.PanelLight, textColor: Palette.Text, icon: ImageShape.Pause).Anchor = UiAnchor.TopRight;
        UiKit.Button(hud, "ResetToTrail", "", new UiRect(942, 20, 72, 72), "ResetToTrail", trail.ResetToTrail,
            fill: Palette.PanelLight, textColor: Palette.Text, icon: ImageShape.Reset).Anchor = UiAnchor.TopRight;

        // Beyond the soft edge: where the trail is, under the hit banner's place.
        var prompt = UiKit.Panel(hud, "TrailPrompt", new UiRect(410, 196, 460, 76), new Color(10, 12, 18, 210), 38);
        var promptPanel = prompt.GetComponent<Panel>()!;
        promptPanel.Anchor = UiAnchor.Top;
        promptPanel.BlocksPointer = false;
        promptPanel.Border = Palette.Accent;
        trail.PromptArrow = UiKit.Image(prompt, "Arrow", new UiRect(22, 12, 52, 52), ImageShape.ArrowUp, Palette.Accent);
        var promptText = UiKit.Text(prompt, "Text", "Back to the trail", new UiRect(84, 0, 356, 76), 36, TextAlign.Center, Palette.Text, bold: true);
        promptText.Outline = true;
        trail.Prompt = prompt;
        prompt.SetActive(false);

        var cashPill = UiKit.Panel(hud, "CashPill", new UiRect(1056, 104, 200, 56), Palette.Panel, 28);
        cashPill.GetComponent<Panel>()!.Anchor = UiAnchor.TopRight;
        UiKit.Image(cashPill, "Coin", new UiRect(14, 12, 32, 32), ImageShape.Coin, Palette.Cash);
        var cash = UiKit.Text(cashPill, "Cash", "0", new UiRect(52, 8, 134, 40), 30, TextAlign.Right, Palette.Cash, bold: true);

        // Bottom centre, between the steering buttons and the pedals: the level and the way to the finish.
        var trip = UiKit.Panel(hud, "TripPanel", new UiRect(370, 628, 540, 72), Palette.Panel, 24);
        trip.GetComponent<Panel>()!.Anchor = UiAnchor.Bottom;
        UiKit.Text(trip, "Caption", "LEVEL", new UiRect(18, 8, 80, 20), 16, TextAlign.Center, Palette.TextDim, bold: true);
        levelNumber = UiKit.Text(trip, "Level_Number", "1", new UiRect(18, 26, 80, 40), 36, TextAlign.Center, Palette.Accent, bold: true);
        var barGo = new GameObject("Progress", trip);
        var bar = barGo.AddComponent<ProgressBar>();
        bar.Rect = new UiRect(112, 44, 408, 14);
        bar.Fill = Palette.Success;
        UiKit.Image(trip, "Flag", new UiRect(496, 10, 24, 24), ImageShape.Check, Palette.Text);
        var left = UiKit.Text(trip, "DistanceLeft", "", new UiRect(112, 8, 370, 28), 22, TextAlign.Left, Palette.Text, bold: true);

        Replay.GhostHud.Build(hud);

        var clock = hud.AddComponent<RaceClock>();
        clock.Time = time;
        clock.Best = best;
        clock.Progress = bar;
        clock.DistanceLeft = left;
        clock.Cash = cash;
        return hud;
    }

    private static GameObject Banner(GameObject canvas, string name, string text, UiRect rect, float size, Color color)
    {
        var ribbon = UiKit.Panel(canvas, name, rect, new Color(10, 12, 18, 200), rect.Height / 2);
        ribbon.GetComponent<Panel>()!.BlocksPointer = false;
        ribbon.GetComponent<Panel>()!.Border = color;
        var t = UiKit.Text(ribbon, "Text", text, new UiRect(0, 0, rect.Width, rect.Height), size, TextAlign.Center, color, bold: true);
        t.Outline = true;
        ribbon.SetActive(false);
        return ribbon;
    }

    private static GameObject PausePanel(GameObject canvas, Gamplay_Manger manager, SettingsView settings)
    {
        var screen = UiKit.Screen(canvas, "PausePAnel", new Color(8, 10, 16, 200));
        var card = UiKit.Panel(screen, "Card", new UiRect(440, 110, 400, 500), Palette.Panel, 24);
        card.GetComponent<Panel>()!.Border = Palette.PanelLight;
        UiKit.Text(card, "Title", "PAUSED", new UiRect(0, 30, 400, 64), 56, TextAlign.Center, Palette.Text, bold: true);
        UiKit.Button(card, "Settings", "Settings", new UiRect(60, 406, 280, 64), "Settings_Open", () => { screen.SetActive(false); settings.Open(); },
            fill: Palette.PanelLight, textColor: Palette.Text);
        UiKit.Button(card, "Resume", "Resume", new UiRect(60, 130, 280, 76), "Resume", manager.Resume, fontSize: 32, icon: ImageShape.ArrowRight);
        UiKit.Button(card, "Restart", "Restart", new UiRect(60, 226, 280, 70), "Restart", manager.Restart, fill: Palette.Secondary, textColor: Palette.Text);
        UiKit.Button(card, "Home", "Main menu", new UiRect(60, 316, 280, 70), "Home", manager.Home, fill: Palette.PanelLight, textColor: Palette.Text);
        Replay.RunTransferUi.AddToPause(screen);
        screen.SetActive(false);
        return screen;
    }

    private static GameObject WinPanel(GameObject canvas, Gamplay_Manger manager, out UiText coins, out WinResults results)
    {
        // The camera is hidden behind the outcome panels, so they bring their own backdrop. The card stands right of
        // the top-left corner, where the medium banner goes.
        var screen = UiKit.Screen(canvas, "WinPanel", new Color(18, 26, 40), new Color(44, 36, 18));
        var card = UiKit.Panel(screen, "Card", new UiRect(OutcomeCardX, 60, 500, 600), Palette.Panel, 26);
        card.GetComponent<Panel>()!.Border = Palette.Cash;
        UiKit.Text(card, "Title", "LEVEL COMPLETE", new UiRect(0, 20, 500, 56), 44, TextAlign.Center, Palette.Success, bold: true);
        // Three stars revealed one by one; the down arrow replays the reveal.
        var stars = card.AddComponent<starFxController>();
        stars.ea = 3;
        stars.delay = 0.5f;
        // Under each star its empty slot, so two stars of three read as two of three, not as a row cut short.
        for (var i = 0; i < 3; i++)
            UiKit.Image(card, "StarSlot" + i, StarRect(i), ImageShape.Star, new Color(60, 66, 80));
        for (var i = 0; i < 3; i++)
            stars.starFX.Add(UiKit.Image(card, "Star" + i, StarRect(i), ImageShape.Star, Palette.Cash).GameObject);
        // The card returns to its place whenever the panel is switched off.
        card.AddComponent<pos_set>();
        // The card's ad badge is hidden whenever the panel shows.
        var adBadge = UiKit.Panel(card, "AdIcon", new UiRect(420, 16, 64, 30), Palette.Secondary, 15, shadow: false);
        UiKit.Text(adBadge, "Text", "AD", new UiRect(0, 2, 64, 26), 18, TextAlign.Center, Palette.Text, bold: true);
        screen.AddComponent<on_enable>().iconads = adBadge;

        // The result: medal on the left, time and best time beside it.
        results = card.AddComponent<WinResults>();
        results.Stars = stars;
        results.MedalImage = UiKit.Image(card, "Medal", new UiRect(40, 170, 96, 96), ImageShape.Medal, WinResults.ColourOf(Medal.None));
        results.MedalName = UiKit.Text(card, "MedalName", "", new UiRect(20, 268, 136, 24), 20, TextAlign.Center, Palette.TextDim, bold: true);
        UiKit.Text(card, "TimeCaption", "TIME", new UiRect(170, 172, 140, 22), 18, TextAlign.Left, Palette.TextDim, bold: true);
        results.Time = UiKit.Text(card, "Time", "", new UiRect(170, 196, 150, 44), 38, TextAlign.Left, Palette.Text, bold: true);
        UiKit.Text(card, "BestCaption", "BEST", new UiRect(330, 172, 140, 22), 18, TextAlign.Left, Palette.TextDim, bold: true);
        results.Best = UiKit.Text(card, "Best", "", new UiRect(330, 196, 150, 44), 38, TextAlign.Left, Palette.Cash, bold: true);
        results.Note = UiKit.Text(card, "Note", "", new UiRect(170, 246, 310, 26), 20, TextAlign.Left, Palette.TextDim, bold: true);

        UiKit.Text(card, "RewardCaption", "REWARD", new UiRect(0, 300, 500, 24), 20, TextAlign.Center, Palette.TextDim, bold: true);
        var coin = UiKit.Image(card, "Coin", new UiRect(170, 330, 48, 48), ImageShape.Coin, Palette.Cash);
        coins = UiKit.Text(card, "Coins", "0", new UiRect(230, 322, 200, 64), 52, TextAlign.Left, Palette.Cash, bold: true);
        var row = card.AddComponent<CoinRow>();
        row.Coin = coin;
        row.Amount = coins;
        // Two seconds in, the panel adds a word of praise.
        var unlocked = UiKit.Panel(card, "UnlockedRibbon", new UiRect(90, 392, 320, 30), new Color(90, 190, 90, 60), 15, shadow: false);
        UiKit.Text(unlocked, "Text", "GREAT DRIVING!", new UiRect(0, 3, 320, 24), 18, TextAlign.Center, Palette.Success, bold: true);
        unlocked.SetActive(false);
        var cash = card.AddComponent<completecash>();
        cash.adsobj = unlocked;
        cash.PrepareCoroutine("panelshow"); // its start is on the win frame
        UiKit.Button(card, "Next", "Next level", new UiRect(60, 434, 380, 74), "Next", manager.Next, fontSize: 34, icon: ImageShape.ArrowRight);
        UiKit.Button(card, "Restart", "Replay", new UiRect(60, 522, 180, 60), "Restart", manager.Restart, fill: Palette.Secondary, textColor: Palette.Text);
        UiKit.Button(card, "Home", "Menu", new UiRect(260, 522, 180, 60), "Home", manager.Home, fill: Palette.PanelLight, textColor: Palette.Text);
        // Left of the card, below the medium banner's corner: offered only while a rewarded video is ready
        // (see DoubleRewardOffer).
        var doubleIt = UiKit.Button(card, "DoubleReward", "Double the reward", new UiRect(-440, 434, 400, 74), "DoubleReward",
            () => { }, fill: Palette.Cash, fontSize: 28);
        doubleIt.GameObject.SetActive(false);
        var offer = screen.AddComponent<DoubleRewardOffer>();
        offer.button = doubleIt;
        offer.manager = manager;
        offer.coins = coins;
        doubleIt.OnClick = offer.Press;
        screen.SetActive(false);
        return screen;
    }

    private static UiRect StarRect(int i) => new(150 + i * 72, i == 1 ? 78 : 88, 56 + (i == 1 ? 16 : 0), 56 + (i == 1 ? 16 : 0));

    /// <summary>Left edge of the outcome cards: clear of a 300-pixel-wide medium banner in the top-left corner at any window size
    /// the UI scales down to 0.625 (800x600) or more.</summary>
    public const float OutcomeCardX = 490f;

    private static GameObject FailPanel(GameObject canvas, Gamplay_Manger manager)
    {
        var screen = UiKit.Screen(canvas, "FailPanel", new Color(30, 14, 16), new Color(16, 10, 14));
        var card = UiKit.Panel(screen, "Card", new UiRect(OutcomeCardX + 25, 130, 450, 460), Palette.Panel, 26);
        card.GetComponent<Panel>()!.Border = Palette.Danger;
        UiKit.Text(card, "Title", "LEVEL FAILED", new UiRect(0, 30, 450, 60), 48, TextAlign.Center, Palette.Danger, bold: true);
        UiKit.Image(card, "Heart", new UiRect(185, 110, 80, 80), ImageShape.Heart, Palette.Locked);
        UiKit.Text(card, "Hint", "Steer clear of rocks, logs and barrels - every hit costs a life.",
            new UiRect(40, 200, 370, 70), 22, TextAlign.Center, Palette.TextDim, wrap: true);
        UiKit.Button(card, "Restart", "Try again", new UiRect(60, 290, 330, 78), "Restart", manager.Restart, fontSize: 32);
        UiKit.Button(card, "Home", "Main menu", new UiRect(60, 380, 330, 66), "Home", manager.Home, fill: Palette.PanelLight, textColor: Palette.Text);
        screen.SetActive(false);
        return screen;
    }
}
