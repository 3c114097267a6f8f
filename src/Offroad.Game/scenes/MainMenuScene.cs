/*
 * Builds the main menu scene in a single call to Build, which creates the objects and hands them
 * to a MenuHandler that reacts to the buttons. The handler is made first, because the garage and
 * panel builders fill its fields and bind its methods as click actions. BuildGarage sets up the
 * camera, light, turntable and one hidden model for each catalogue vehicle. The panel builders
 * return their root objects, which Build stores in the handler and, for four of them, hides once
 * the rest is built. This class keeps only constants, so the MenuHandler is the one object the
 * steps share.
 */
using System.Globalization;
using System.Numerics;

namespace Offroad.Game.Scenes;

/// <summary>"MainMenu": the menu panels, the level list and the showroom, over a 3D garage with the vehicles on a turntable.</summary>
public static class MainMenuScene
{
    /// <summary>
    /// Taken from StartupScene so that the address shown at start-up and the one in the menu cannot
    /// drift apart.
    /// </summary>
    public const string PrivacyAddress = StartupScene.PrivacyAddress;
    /// <summary>
    /// Sets how many tiles LevelPanel makes; the card behind them has a fixed size for 20.
    /// </summary>
    public const int LevelCount = PlayerProgress.LevelCount;

    /// <summary>Where the camera looks: the middle of the vehicle on the turntable (world metres).</summary>
    private static readonly Vector3 Focus = new(0, 1.05f, 0);

    /// <summary>The showroom shows every vehicle about this long, so small ones are not lost and big ones fit (metres).</summary>
    private const float DisplayLength = 4.4f;

    /// <summary>
    /// The order matters: the menu component must exist before BuildGarage and the panels use it,
    /// and the settings view before MenuKeys receives it.
    /// </summary>
    public static void Build()
    {
        var menuGo = new GameObject("MenuHandler");
        var menu = menuGo.AddComponent<MenuHandler>();
        var click = menuGo.AddComponent<AudioSource>();
        click.Clip = SoundBank.Click;
        menu.Btn_sound = click;

        // Fills menu.vchls and menu.plates, and needs nothing from the canvas, so it can run
        // before any panel exists.
        BuildGarage(menu);

        var canvas = UiKit.Canvas("Canvas");
        menu.Main_panel = MainPanel(canvas, menu);
        menu.Mode_panel = ModePanel(canvas, menu);
        menu.Level_panel = LevelPanel(canvas, menu);
        menu.Vchlselc_panel = ShowroomPanel(canvas, menu);
        menu.Exit_panel = ExitPanel(canvas, menu);
        menu.Loading_panel = UiKit.LoadingPanel(canvas, "Loading_panel", MenuHandler.EntryWait, "Opening the garage");
        BannerAreas.Small(canvas);
        // The callback reads menu.Main_panel when it runs, not now, so it brings back whatever
        // panel the handler holds at that moment.
        var settings = SettingsPanel.Build(canvas, () => menu.Main_panel.SetActive(true));
        menu.settingsView = settings;
        var keys = menuGo.AddComponent<MenuKeys>();
        keys.Menu = menu;
        keys.Settings = settings;
        menuGo.AddComponent<SettingsApplier>();

        // Hidden only now, after the builders have filled them and stored their parts in the
        // handler. The main and loading panels are left as they were built.
        menu.Mode_panel.SetActive(false);
        menu.Level_panel.SetActive(false);
        menu.Vchlselc_panel.SetActive(false);
        menu.Exit_panel.SetActive(false);
    }

    // ---- 3D garage ----------------------------------------------------------------------------

    private static void BuildGarage(MenuHandler menu)
    {
        // The tag marks this as the main camera. The object is kept in a variable because the
        // orbit behaviour is added to it further down, once its target exists.
        var cameraGo = new GameObject("Main Camera", tag: Camera.MainTag);
        cameraGo.Transform.Position = new Vector3(4.6f, 3.0f, 8.2f);
        cameraGo.Transform.LookAt(Focus);
        var camera = cameraGo.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.SkyTop = new Color(14, 18, 28);
        camera.SkyHorizon = new Color(52, 44, 40);
        camera.FogColor = new Color(40, 36, 36);
        // The camera starts about 9.6 m from Focus, so the vehicle stands well before the fog,
        // while the middle of the back wall, about 20 m away, lies just inside it.
        camera.FogStart = 18f;
        camera.FogEnd = 70f;

        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<DirectionalLight>();
        // The light falls downwards and towards negative X and Z, away from the camera's starting
        // corner, so the sides of the vehicle first seen are the lit ones. Normalised because the
        // three numbers do not make a unit vector.
        sun.Direction = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.45f));
        sun.Color = new Color(255, 236, 210);
        sun.Ambient = new Color(92, 98, 116);

        var floor = new Material("garage floor", new Color(46, 48, 54))
        {
            Pattern = SurfacePattern.Grid, SecondaryColor = new Color(62, 64, 72), PatternScale = 2f,
        };
        var garage = new GameObject("Garage");
        MeshFactory.Part(garage, "Floor", MeshFactory.Plane(120f), floor, Vector3.Zero);

        // A back wall facing the camera, with strip lights.
        var wallYaw = MathF.Atan2(4.6f, 8.2f);
        // The yaw comes from the camera's own X and Z (4.6, 8.2), about 29 degrees, and turns the
        // wall's +Z side towards the camera's starting place. If the camera position changes, the
        // two numbers in the yaw must change with it.
        var wallRot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, wallYaw);
        // The centre is 4 m up because the wall is 8 m high, which puts its foot on the floor.
        var wallAt = new Vector3(-5.0f, 4f, -9.5f);
        var wall = new Material("garage wall", new Color(58, 56, 60)) { Pattern = SurfacePattern.Stripes, SecondaryColor = new Color(52, 50, 54), PatternScale = 1.5f };
        MeshFactory.Part(garage, "BackWall", MeshFactory.Box(new Vector3(40f, 8f, 0.4f)), wall, wallAt, wallRot);
        var strip = new Material("strip light", new Color(255, 190, 110)) { Emission = 1f };
        // The wall's own sideways and outward directions in world space, so that the strips and
        // the trim can be placed along its face although it is turned.
        var across = Vector3.Transform(Vector3.UnitX, wallRot);
        var toward = Vector3.Transform(Vector3.UnitZ, wallRot);
        // Seven strips, 3.2 m apart, from -9.6 to 9.6 m about the wall's middle. The wall is 0.4 m
        // deep, so its face is 0.2 m out; the 0.25 m offset keeps the thin strips just in front of
        // it instead of buried in it.
        for (var i = -3; i <= 3; i++)
            MeshFactory.Part(garage, "Strip" + i.ToString(CultureInfo.InvariantCulture), MeshFactory.Box(new Vector3(0.18f, 5f, 0.05f)), strip,
                wallAt + across * (i * 3.2f) + toward * 0.25f + new Vector3(0, -0.5f, 0), wallRot);
        // The trim's middle is at 4 - 3.2 = 0.8 m, so it spans 0.65 to 0.95 m and ends just below
        // the strips, which start at 1 m.
        var trim = new Material("wall trim", Palette.AccentDark);
        MeshFactory.Part(garage, "WallTrim", MeshFactory.Box(new Vector3(40f, 0.3f, 0.1f)), trim, wallAt + toward * 0.25f + new Vector3(0, -3.2f, 0), wallRot);

        // The turntable: a low disc with a bright rim, turning slowly under the shown vehicle.
        var deck = new Material("turntable", new Color(34, 36, 42)) { Shininess = 0.5f };
        var rim = new Material("turntable rim", Palette.Accent) { Emission = 0.8f };
        // The rim hangs on the garage, not on the table, so it stays still while the deck turns.
        // It is 0.2 m wider in radius than the deck, which leaves a glowing ring in view.
        MeshFactory.Part(garage, "TurntableRim", MeshFactory.Cylinder(3.6f, 0.12f, 48), rim, new Vector3(0, 0.06f, 0), MeshShapes.AlongY);
        // Deck and vehicles are children of this object, so turning it carries them all. The
        // deck's centre at -0.06 and its thickness of 0.2 put its top at 0.04 in table space, the
        // height the wheels are set on below.
        var table = new GameObject("Turntable", garage);
        table.Transform.LocalPosition = new Vector3(0, 0.16f, 0);
        MeshFactory.Part(table, "Deck", MeshFactory.Cylinder(3.4f, 0.2f, 48), deck, new Vector3(0, -0.06f, 0), MeshShapes.AlongY);
        table.AddComponent<Turntable>();

        // The camera circles the vehicle slowly and follows the player's drag.
        var orbitTarget = new GameObject("OrbitTarget", garage);
        // Set in world space to the point the camera was aimed at above, so the orbit starts
        // around the same centre.
        orbitTarget.Transform.Position = Focus;
        var orbit = cameraGo.AddComponent<camorbit>();
        orbit.target = orbitTarget;

        // Models and plates are added in catalogue order, so index i means the same vehicle in
        // VehicleCatalog, menu.vchls and menu.plates. Skipping an entry here would shift the later
        // ones.
        for (var i = 0; i < VehicleCatalog.Count; i++)
        {
            var info = VehicleCatalog.All[i];
            var model = VehicleCatalog.Build(i, table);
            // The square root closes only part of the gap to DisplayLength, so big vehicles still
            // look bigger than small ones. A 4.4 m body keeps scale 1; one of 1.1 m gets 2 and
            // shows 2.2 m long.
            var scale = MathF.Sqrt(DisplayLength / info.Geometry.BodySize.Z);
            // The distance from the lowest point of the first wheel up to the model's origin. With
            // a radius of 0.4 and a wheel centre at 0.1 it is 0.3, so raising the model by 0.3
            // brings that wheel's bottom to zero.
            var lift = info.Geometry.WheelRadius - info.Geometry.WheelPositions[0].Y;
            model.Root.Transform.LocalScale = new Vector3(scale);
            // The lift is measured on the unscaled model, so it is multiplied by the scale; the
            // 0.04 is the deck's top. Without the scaling, enlarged vehicles would sink into the
            // deck.
            model.Root.Transform.LocalPosition = new Vector3(0, 0.04f + lift * scale, 0);
            model.Root.SetActive(false); // the menu shows the stored one when it starts
            menu.vchls.Add(model.Root);
            menu.plates.Add(model.Plate);
        }
    }

    // ---- panels -------------------------------------------------------------------------------

    /// <summary>A full-screen container that blocks the pointer; <paramref name="tint"/> lets the garage show through.</summary>
    private static GameObject Layer(GameObject canvas, string name, Color tint)
    {
        // The rectangle is the design size; the Stretch anchor set next makes the layer follow the
        // window instead.
        var layer = UiKit.Panel(canvas, name, new UiRect(0, 0, UiKit.Width, UiKit.Height), tint, 0, false);
        layer.GetComponent<Panel>()!.Anchor = UiAnchor.Stretch;
        return layer;
    }

    /// <summary>
    /// Returns the element with its own type, so a call that builds it can be wrapped in place and
    /// its result still used as a Button or UiText.
    /// </summary>
    private static T Pin<T>(T element, UiAnchor anchor) where T : UiElement
    {
        element.Anchor = anchor;
        return element;
    }

    /// <summary>
    /// The same for builders that return a GameObject. The object must carry a UiElement, or the
    /// assignment throws.
    /// </summary>
    private static GameObject Pin(GameObject go, UiAnchor anchor)
    {
        go.GetComponent<UiElement>()!.Anchor = anchor;
        return go;
    }

    /// <summary>The bar across the top: an optional back button, a title and the cash balance.</summary>
    private static UiText TopBar(GameObject panel, string title, Action? back, string backOperation = "")
    {
        // The top centre of the bar stays clear for the small banner: the title keeps to the left, the cash to the right.
        var bar = Pin(UiKit.Panel(panel, "TopBar", new UiRect(0, 0, UiKit.Width, 76), new Color(10, 13, 20, 210), 0, false, new Color(10, 13, 20, 120)),
            UiAnchor.StretchTop);
        // Without a back action there is no button, and the title moves left from 104 to 32 to use
        // the room.
        if (back != null)
            Pin(UiKit.Button(bar, "Back", "", new UiRect(20, 12, 64, 52), backOperation, back, null, Palette.PanelLight, Palette.Text, 24,
                ImageShape.ArrowLeft), UiAnchor.TopLeft);
        Pin(UiKit.Text(bar, "Title", title, new UiRect(back != null ? 104 : 32, 14, 360, 48), 34, TextAlign.Left, Palette.Text, bold: true), UiAnchor.TopLeft);
        var pill = Pin(UiKit.Panel(bar, "CashPill", new UiRect(1036, 14, 224, 48), new Color(0, 0, 0, 150), 24, false), UiAnchor.TopRight);
        UiKit.Image(pill, "Coin", new UiRect(10, 8, 32, 32), ImageShape.Coin, Palette.Cash);
        // Each caller adds this text to menu.Cashin, so the handler can reach the balance on every
        // bar; the "0" is only its first value.
        return UiKit.Text(pill, "Cash", "0", new UiRect(52, 6, 160, 36), 30, TextAlign.Right, Palette.Cash, bold: true);
    }

    private static GameObject MainPanel(GameObject canvas, MenuHandler menu)
    {
        var panel = Layer(canvas, "Main_panel", Color.Clear);
        // A dark band on the left keeps the text readable over the garage; it runs the window's full height.
        Pin(UiKit.Panel(panel, "Shade", new UiRect(0, 0, 520, UiKit.Height), new Color(8, 10, 16, 215), 0, false, new Color(8, 10, 16, 150)),
            UiAnchor.StretchLeft);
        // The main panel has its own large title, so the bar gets an empty one and serves here for
        // the cash balance.
        menu.Cashin.Add(TopBar(panel, "", null));
        Pin(UiKit.Text(panel, "Title", "OFFROAD", new UiRect(56, 104, 440, 100), 84, TextAlign.Left, Palette.Accent, bold: true), UiAnchor.Left);
        Pin(UiKit.Text(panel, "Tagline", "Mud, rocks and twenty trails to conquer.", new UiRect(60, 206, 440, 34), 24, TextAlign.Left, Palette.TextDim),
            UiAnchor.Left);
        Pin(UiKit.Image(panel, "Underline", new UiRect(60, 252, 120, 6), ImageShape.RoundedRectangle, Palette.Accent), UiAnchor.Left);
        Pin(UiKit.Button(panel, "PlayButton", "PLAY", new UiRect(60, 330, 360, 96), nameof(MenuHandler.Play_btn), menu.Play_btn,
            fontSize: 48, icon: ImageShape.ArrowRight), UiAnchor.Left);
        Pin(UiKit.Button(panel, "SettingsButton", "SETTINGS", new UiRect(60, 446, 360, 64), nameof(MenuHandler.Settings_btn), menu.Settings_btn,
            null, Palette.PanelLight, Palette.Text, 28), UiAnchor.Left);
        Pin(UiKit.Button(panel, "ExitButton", "EXIT", new UiRect(60, 530, 360, 64), nameof(MenuHandler.Exit_btn), menu.Exit_btn,
            null, Palette.PanelLight, Palette.Text, 28), UiAnchor.Left);
        Pin(UiKit.Button(panel, "PrivacyLink", "Privacy policy", new UiRect(60, 620, 220, 44), nameof(MenuHandler.Url_Open),
            () => menu.Url_Open(PrivacyAddress), PrivacyAddress, new Color(0, 0, 0, 0), Palette.Secondary, 22), UiAnchor.Left);
        // Shown when no browser opens: the address itself, to copy by hand.
        var address = Pin(UiKit.Text(panel, "PrivacyAddress", "", new UiRect(60, 666, 450, 44), 18, TextAlign.Left, Palette.Text, wrap: true),
            UiAnchor.Left);
        // Starts empty and is handed to the menu, which can then write into it.
        menu.privacyAddress = address;
        return panel;
    }

    /// <summary>
    /// The two cards differ only in looks and in the mode number they pass to Mode_selec: 1 for
    /// continue, 2 for career.
    /// </summary>
    private static GameObject ModePanel(GameObject canvas, MenuHandler menu)
    {
        var panel = Layer(canvas, "Mode_panel", new Color(8, 10, 16, 170));
        menu.Cashin.Add(TopBar(panel, "CHOOSE A MODE", menu.Mode_back, nameof(MenuHandler.Mode_back)));
        ModeCard(panel, menu, 1, new UiRect(190, 150, 420, 440), "CONTINUE", "Jump back in and drive your current level.",
            ImageShape.ArrowRight, Palette.Success);
        ModeCard(panel, menu, 2, new UiRect(670, 150, 420, 440), "CAREER", "Pick any unlocked level, win cash and earn new rides.",
            ImageShape.Star, Palette.Accent);
        return panel;
    }

    private static void ModeCard(GameObject panel, MenuHandler menu, int mode, UiRect rect, string title, string text, ImageShape icon, Color color)
    {
        var arg = mode.ToString(CultureInfo.InvariantCulture);
        // The whole card is one button with an empty label; the picture and texts are its
        // children, placed in card coordinates. The click action captures the mode parameter, so
        // each card keeps its own number.
        var card = UiKit.Button(panel, "Mode" + arg, "", rect, nameof(MenuHandler.Mode_selec), () => menu.Mode_selec(mode), arg,
            Palette.Panel, Palette.Text).GameObject;
        // Badge and icon share one centre: on a 420 wide card the badge starts at 140 and the icon
        // at 166, and 50 + (140 - 88) / 2 gives the icon's 76 from the top.
        UiKit.Image(card, "Badge", new UiRect(rect.Width / 2 - 70, 50, 140, 140), ImageShape.Circle, color.WithAlpha(60));
        UiKit.Image(card, "Icon", new UiRect(rect.Width / 2 - 44, 76, 88, 88), icon, color);
        UiKit.Text(card, "Title", title, new UiRect(0, 226, rect.Width, 56), 44, TextAlign.Center, Palette.Text, bold: true);
        UiKit.Text(card, "Text", text, new UiRect(40, 296, rect.Width - 80, 90), 24, TextAlign.Center, Palette.TextDim, wrap: true);
        UiKit.Image(card, "Bar", new UiRect(40, rect.Height - 22, rect.Width - 80, 6), ImageShape.RoundedRectangle, color);
    }

    private static GameObject LevelPanel(GameObject canvas, MenuHandler menu)
    {
        var panel = Layer(canvas, "Level_panel", new Color(8, 10, 16, 150));
        menu.Cashin.Add(TopBar(panel, "SELECT A LEVEL", menu.Level_back, nameof(MenuHandler.Level_back)));
        const float w = 150, h = 108, gap = 22;
        // Five columns and four rows with gaps between them: 838 by 498. The card adds 28 on each
        // side, the same 28 that offsets the first tile, so a 21st level would fall below the
        // card.
        const float gridW = 5 * w + 4 * gap, gridH = 4 * h + 3 * gap;
        var card = UiKit.Panel(panel, "Grid", new UiRect((UiKit.Width - gridW) / 2 - 28, 104, gridW + 56, gridH + 56), new Color(20, 24, 34, 215));
        for (var i = 0; i < LevelCount; i++)
        {
            // A fresh variable in each pass. The click action captures it, whereas capturing the
            // loop's i would make every tile ask for the same level after the loop ends.
            var level = i + 1;
            var arg = level.ToString(CultureInfo.InvariantCulture);
            // The remainder picks the column and the whole division the row. Level 7 has i = 6, so
            // column 1, row 1, and lands at 200, 158.
            var rect = new UiRect(28 + i % 5 * (w + gap), 28 + i / 5 * (h + gap), w, h);
            var button = UiKit.Button(card, "Level_" + arg, arg, rect, nameof(MenuHandler.Level_Selection), () => menu.Level_Selection(level),
                arg, Palette.Accent, Palette.ButtonText, 46);
            button.Interactable = false; // unlocked by the menu's entry routine
            // Added in level order, so index i holds the button of level i + 1.
            menu.levels_tbn.Add(button.GameObject);

            // First child: the marker on the next level to win.
            var marker = UiKit.Panel(button.GameObject, "Marker", new UiRect(-7, -7, w + 14, h + 14), Color.Clear, 20, false);
            // The frame reaches 7 units past the tile on each side and covers it, so the ring and
            // the tag below must let the pointer through or the level could not be clicked.
            var ring = marker.GetComponent<Panel>()!;
            ring.Border = Palette.Cash;
            ring.BlocksPointer = false;
            UiKit.Image(marker, "Star", new UiRect(w - 18, -10, 40, 40), ImageShape.Star, Palette.Cash);
            // Dark under the word: yellow straight on the orange tile does not read.
            var tag = UiKit.Panel(marker, "NextTag", new UiRect((w + 14) / 2 - 40, h - 8, 80, 26), new Color(20, 24, 34, 235), 13, false);
            tag.GetComponent<Panel>()!.BlocksPointer = false;
            UiKit.Text(tag, "Next", "NEXT", new UiRect(0, 2, 80, 22), 18, TextAlign.Center, Palette.Cash, bold: true);
            marker.SetActive(false);

            var medal = UiKit.Image(button.GameObject, "Medal", new UiRect(8, 8, 34, 34), ImageShape.Medal, Palette.Locked);
            medal.GameObject.SetActive(false);
            // Must sit on the button's own object, where it looks for its Button. If it is enabled
            // before the three fields are set, it returns early; showing the panel later enables
            // it again and the medal is then worked out.
            var look = button.GameObject.AddComponent<LevelButtonLook>();
            look.Number = arg;
            look.Level = level;
            look.MedalImage = medal;
        }
        Replay.RunTransferUi.AddToLevelList(panel);
        Pin(UiKit.Text(panel, "Hint", "Win a level to unlock the next one. Medals: gold, silver, bronze for a fast time.",
            new UiRect(0, 676, UiKit.Width, 30), 22, TextAlign.Center, Palette.TextDim), UiAnchor.Bottom);
        return panel;
    }

    /// <summary>
    /// Lays out the showroom over the live turntable, so the layer is clear and the cards keep to
    /// the edges. Texts and bars start without values; their references go to the menu, which knows
    /// the chosen vehicle.
    /// </summary>
    private static GameObject ShowroomPanel(GameObject canvas, MenuHandler menu)
    {
        var panel = Layer(canvas, "Vchlselc_panel", Color.Clear);
        menu.Cashin.Add(TopBar(panel, "GARAGE", menu.Car_back, nameof(MenuHandler.Car_back)));

        // Left: what the vehicle is and how it drives.
        var facts = Pin(UiKit.Panel(panel, "Facts", new UiRect(32, 104, 340, 330), new Color(16, 20, 30, 220)), UiAnchor.TopLeft);
        menu.vehicleName = UiKit.Text(facts, "Name", "", new UiRect(24, 18, 292, 46), 38, TextAlign.Left, Palette.Text, bold: true);
        menu.vehicleKind = UiKit.Text(facts, "Kind", "", new UiRect(24, 66, 292, 28), 22, TextAlign.Left, Palette.Accent);
        // The bars are 60 apart and each needs 42 for label and bar, so the last ends at 274,
        // clear of the figures at 288.
        menu.speedBar = Stat(facts, "Top speed", 112);
        menu.accelBar = Stat(facts, "Acceleration", 172);
        menu.gripBar = Stat(facts, "Grip", 232);
        menu.massText = UiKit.Text(facts, "Figures", "", new UiRect(24, 288, 292, 26), 20, TextAlign.Left, Palette.TextDim);

        // Right: the number plate.
        var plate = Pin(UiKit.Panel(panel, "PlateCard", new UiRect(908, 104, 340, 226), new Color(16, 20, 30, 220)), UiAnchor.TopRight);
        UiKit.Text(plate, "Heading", "Number plate", new UiRect(24, 16, 292, 34), 26, TextAlign.Left, Palette.Text, bold: true);
        var frame = UiKit.Panel(plate, "NameFrame", new UiRect(24, 58, 292, 56), Color.White, 10, false);
        frame.GetComponent<Panel>()!.Border = Palette.Secondary;
        var fieldGo = new GameObject("NameField", frame);
        // Built by hand, so its rectangle is set here: 12 in from the sides and 6 from the top and
        // bottom of the white frame, which keeps the border visible.
        var field = fieldGo.AddComponent<TextField>();
        field.Rect = new UiRect(12, 6, 268, 44);
        field.Placeholder = "Type your name";
        field.FontSize = 28;
        menu.nameField = field;
        UiKit.Button(plate, "SaveName", "Save name", new UiRect(24, 128, 170, 50), nameof(MenuHandler.Save_name), menu.Save_name,
            null, Palette.Secondary, Palette.Text, 24);
        menu.nameStatus = UiKit.Text(plate, "Status", "Up to 16 characters", new UiRect(24, 186, 292, 26), 20, TextAlign.Left, Palette.TextDim);

        // Browse arrows either side of the turntable.
        UiKit.Button(panel, "Left", "", new UiRect(240, 460, 76, 92), nameof(MenuHandler.Vchl_Left), menu.Vchl_Left, null,
            new Color(16, 20, 30, 200), Palette.Text, 26, ImageShape.ArrowLeft);
        UiKit.Button(panel, "Right", "", new UiRect(964, 460, 76, 92), nameof(MenuHandler.Vchl_Right), menu.Vchl_Right, null,
            new Color(16, 20, 30, 200), Palette.Text, 26, ImageShape.ArrowRight);

        // Bottom centre: the price and buy button for a vehicle not owned, else the select button.
        var priceFrame = Pin(UiKit.Panel(panel, "buycashcontainer", new UiRect(490, 540, 300, 58), new Color(0, 0, 0, 170), 29, false), UiAnchor.Bottom);
        UiKit.Image(priceFrame, "Coin", new UiRect(22, 13, 32, 32), ImageShape.Coin, Palette.Cash);
        menu.buycash = UiKit.Text(priceFrame, "buycash", "0", new UiRect(66, 9, 210, 40), 34, TextAlign.Center, Palette.Cash, bold: true);
        menu.buycashcontainer = priceFrame;
        // Buy and select are centred on the same spot and overlap, so only one may be visible at a
        // time. Both are built active and passed to the menu as objects it can switch.
        var buy = UiKit.Button(panel, "buyvchl", "BUY", new UiRect(470, 612, 340, 76), nameof(MenuHandler.Vchl_Buy), menu.Vchl_Buy,
            fontSize: 40, icon: ImageShape.Coin);
        buy.IconColor = Palette.Cash; // a gold coin, not one in the label's dark ink
        menu.buyvchl = Pin(buy, UiAnchor.Bottom).GameObject;
        menu.Selectbtnvchl = Pin(UiKit.Button(panel, "Selectbtnvchl", "DRIVE", new UiRect(490, 600, 300, 88), nameof(MenuHandler.Vchl_Select),
            menu.Vchl_Select, null, Palette.Success, Palette.Text, 44, ImageShape.Check), UiAnchor.Bottom).GameObject;
        return panel;
    }

    /// <summary>
    /// Adds a label and, 28 below its top, an Accent bar. The bar's value is not set here; the
    /// caller keeps the returned bar for that.
    /// </summary>
    private static ProgressBar Stat(GameObject card, string label, float y)
    {
        UiKit.Text(card, label, label, new UiRect(24, y, 292, 24), 20, TextAlign.Left, Palette.TextDim);
        var go = new GameObject(label + " bar", card);
        var bar = go.AddComponent<ProgressBar>();
        bar.Rect = new UiRect(24, y + 28, 292, 14);
        bar.Fill = Palette.Accent;
        return bar;
    }

    /// <summary>
    /// Asks before quitting. The dark layer behind the card covers the screen, so the buttons of
    /// the panel below cannot be pressed while the question is open.
    /// </summary>
    private static GameObject ExitPanel(GameObject canvas, MenuHandler menu)
    {
        var panel = Layer(canvas, "Exit_panel", new Color(6, 8, 12, 200));
        var card = UiKit.Panel(panel, "Card", new UiRect(390, 220, 500, 270), Palette.Panel);
        UiKit.Text(card, "Heading", "Leave the trail?", new UiRect(0, 36, 500, 50), 40, TextAlign.Center, Palette.Text, bold: true);
        UiKit.Text(card, "Body", "Your progress is saved.", new UiRect(0, 96, 500, 30), 24, TextAlign.Center, Palette.TextDim);
        UiKit.Button(card, "No", "STAY", new UiRect(40, 170, 200, 68), nameof(MenuHandler.Exit_no), menu.Exit_no, fontSize: 32);
        UiKit.Button(card, "Yes", "QUIT", new UiRect(260, 170, 200, 68), nameof(MenuHandler.Exit_yes), menu.Exit_yes, null,
            Palette.Danger, Palette.Text, 32);
        return panel;
    }
}
