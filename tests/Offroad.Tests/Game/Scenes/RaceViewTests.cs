/*
 * Plays levels and opens menu screens frame by frame, then measures what comes of it: camera
 * distances, how obstacles and the vehicle behave, the contrast of labels, where buttons lie
 * against an ad's close control, and the memory a frame allocates. Level tests start through
 * StartLevel, which fills the store before it loads the gameplay scene, or through GameplayRig;
 * menu tests start through MenuTestKit. The running level is reached through the static
 * Gamplay_Manger.Instance, so one game is disposed before the next starts, and the shared test
 * collection keeps its classes from running side by side.
 */
using System.Numerics;

namespace Offroad.Tests.Game.Scenes;

/// <summary>The cameras, hit obstacles, the ad close control against the game's buttons, and the frames of a reset,
/// the prompt and the cameras, on the real vehicle package and physics.</summary>
[Collection(EngineCollection.Name)]
public class RaceViewTests
{
    /// <summary>
    /// The caller owns the game and disposes it. A negative camera leaves the stored choice unset,
    /// and a null autopilot leaves the driving to the test's own input. The values go in before the
    /// load because the level starts with them; two frames then run before anything is looked at.
    /// </summary>
    private static TestGame StartLevel(int level, int camera = -1, AutopilotMode? autopilot = null)
    {
        var game = TestGame.Start(loadFirstScene: false);
        game.Store.SetInt("PrivacyAccepted", 1);
        game.Store.SetInt("level_number", level);
        if (camera >= 0) game.Store.SetInt(PrefKeys.Settings_Camera, camera);
        game.Runtime.AutopilotAsked = autopilot;
        game.Runtime.Scenes.LoadImmediately(game.Runtime.Scenes.IndexOf("GamePlay"));
        game.RunFrames(2);
        return game;
    }

    /// <summary>
    /// The frame with the key up is needed as much as the one with it down: without it a following
    /// tap would be one long hold, not a new press.
    /// </summary>
    private static void Tap(TestGame game, Key key)
    {
        game.Runtime.Input.Hold(key, true);
        game.RunFrames(1);
        game.Runtime.Input.Hold(key, false);
        game.RunFrames(1);
    }

    // The view after each press of C from the chase camera, and what the store keeps.
    [Fact]
    public void C_cycles_chase_far_and_bonnet_keeps_the_choice_and_a_level_starts_with_it()
    {
        using (var game = StartLevel(1))
        {
            var m = Gamplay_Manger.Instance!;
            var chase = m.Vchl_Camera.GetComponent<ChaseCamera>()!;
            var car = m.ActiveVehicle!.Transform;
            // Gives the camera time to settle, as the distance taken next is the yardstick for the
            // other views.
            game.RunSeconds(1);
            Assert.Equal(CameraView.Chase, chase.View);
            var near = Vector3.Distance(m.Vchl_Camera.Transform.Position, car.Position);

            (CameraView View, int Stored)[] steps = [(CameraView.FarChase, 1), (CameraView.Bonnet, 2), (CameraView.Chase, 0)];
            // The presses go once round, storing 1, then 2, then 0 again. After each one a second
            // passes, so that the camera is measured at its new place and not on the way there.
            foreach (var (view, stored) in steps)
            {
                Tap(game, Key.C);
                game.RunSeconds(1);
                Assert.Equal(view, chase.View);
                Assert.Equal(stored, game.Store.GetInt(PrefKeys.Settings_Camera));
                var cam = m.Vchl_Camera.Transform;
                var distance = Vector3.Distance(cam.Position, car.Position);
                switch (view)
                {
                    case CameraView.FarChase:
                        Assert.True(distance > near + 4, $"the far camera is {distance:F1} m away, the chase one {near:F1} m");
                        break;
                    case CameraView.Bonnet:
                        Assert.InRange(distance, 0.3f, 2.5f);
                        // Distance alone would also pass for a camera turned the wrong way. A dot
                        // product above 0.9 allows about 26 degrees between the two directions.
                        Assert.True(Vector3.Dot(cam.Forward, car.Forward) > 0.9f, "the bonnet camera does not look ahead");
                        break;
                    default:
                        Assert.InRange(distance, near - 1, near + 1);
                        break;
                }
            }
            // Not behind the pause panel.
            m.PauseFunction();
            Tap(game, Key.C);
            Assert.Equal(CameraView.Chase, chase.View);
            m.Resume();
        }
        // A second game, started after the first is disposed. No key is pressed in it, so the
        // bonnet view can only come from the stored 2.
        using (var again = StartLevel(2, camera: 2))
        {
            var chase = Gamplay_Manger.Instance!.Vchl_Camera.GetComponent<ChaseCamera>()!;
            Assert.Equal(CameraView.Bonnet, chase.View);
        }
    }

    [Fact]
    public void A_hit_crate_or_barrel_is_knocked_off_the_path_and_no_obstacle_stays_inside_the_vehicle()
    {
        using var game = StartLevel(4, autopilot: AutopilotMode.Hurdles); // a level whose hurdles line holds crates and barrels
        var m = Gamplay_Manger.Instance!;
        var shove = m.ActiveVehicle!.GetComponent<ObstacleShove>()!;
        var obstacles = m.ActiveLevel!.GetComponent<LevelContent>()!.Obstacles;
        // For each obstacle, by its index in the list, the number of frames in a row it has
        // overlapped the vehicle. One frame apart sets it back to 0.
        var touching = new int[obstacles.Count];
        var deepest = 0f;
        for (var f = 0; f < 60 * 120 && !m.FailPanel.ActiveSelf; f++)
        {
            game.RunFrames(1);
            for (var i = 0; i < obstacles.Count; i++)
            {
                // A depth above 0 is an overlap. The deepest value is taken over all the
                // obstacles, while the limit of 30 frames in a row, half a second at 60 a second,
                // holds only for those that can be knocked away.
                var depth = shove.Depth(obstacles[i]);
                deepest = MathF.Max(deepest, depth);
                touching[i] = depth > 0 ? touching[i] + 1 : 0;
                // A knocked crate leaves the nose within its slide (a fifth of a second and a few frames).
                if (ObstacleShove.Knockable(obstacles[i]))
                    Assert.True(touching[i] < 30, $"{obstacles[i].Name} stayed against the vehicle for {touching[i]} frames");
            }
        }
        // Without this and the count of shoves, a drive that hit nothing would pass the depth and
        // contact checks with nothing tested.
        Assert.True(m.Lives_Player <= 0, "the autopilot should lose every life on the obstacles");
        Assert.True(shove.Shoves >= 2, $"{shove.Shoves} obstacles knocked aside");
        Assert.True(deepest < ObstacleShove.Inside + 0.1f, $"an obstacle reached {deepest:F2} m into the vehicle");
    }

    [Fact]
    public void A_barrel_is_a_round_drum_with_its_hoops_in_the_mesh()
    {
        var mesh = Levels.BarrelMesh(0.45f, 1.1f, 18);
        Assert.NotNull(mesh.Colors);
        Assert.Equal(mesh.Vertices.Length, mesh.Colors!.Length);
        Assert.Contains(mesh.Colors, c => c.R < 100); // the steel hoops
        // With the drum centred on its origin the ends lie at 0.55, so the band within 0.5 leaves
        // out the end rims. Radii up to 0.3 are dropped so that points near the axis do not count
        // as the side.
        var side = mesh.Vertices.Where(v => MathF.Abs(v.Y) < 0.5f).Select(v => new Vector2(v.X, v.Z).Length()).Where(r => r > 0.3f).ToList();
        Assert.InRange(side.Min(), 0.40f, 0.45f);
        Assert.InRange(side.Max(), 0.44f, 0.451f);
        Assert.InRange(mesh.BoundsMax.Y - mesh.BoundsMin.Y, 1.09f, 1.11f);
        // Round: points all the way round the axis, not four corners.
        var angles = mesh.Vertices.Where(v => MathF.Abs(v.Y) < 0.5f).Select(v => MathF.Round(MathF.Atan2(v.X, v.Z), 2)).Distinct().Count();
        // Angles are rounded to hundredths of a radian, so points above one another count once.
        // Eighteen sides stand 20 degrees apart, about 0.35 radians, and stay distinct.
        Assert.True(angles >= 18, $"{angles} directions round the drum");
    }

    [Fact]
    public void Over_the_finish_the_vehicle_coasts_and_brakes_to_rest_within_the_banner()
    {
        using var game = StartLevel(1, autopilot: AutopilotMode.Finish);
        var m = Gamplay_Manger.Instance!;
        var body = m.ActiveVehicle!.GetComponent<Rigidbody>()!;
        // Stops on the first frame that shows the banner, which stands for the moment of crossing.
        // The limit is 12,000 frames.
        for (var f = 0; f < 60 * 200 && !m.LevelComplete_Text.ActiveSelf; f++) game.RunFrames(1);
        Assert.True(m.LevelComplete_Text.ActiveSelf, "the autopilot never reached the finish");
        var atGate = body.Velocity.Length();
        // The checks that follow compare with this speed, so a vehicle that crept over the line
        // would prove nothing.
        Assert.True(atGate > 8, $"crossed at {atGate:F1} m/s");
        game.RunSeconds(0.5);
        var coasting = body.Velocity.Length();
        // A drag of 7 at once would leave a thirtieth of the speed after half a second.
        Assert.True(coasting > atGate * 0.25f, $"{coasting:F1} m/s half a second after crossing at {atGate:F1}: stopped dead");
        // With the first half second this makes 1.85 s after the crossing. The banner must still
        // be up then, so the vehicle comes to rest while the player can see it.
        game.RunSeconds(1.35);
        Assert.True(m.LevelComplete_Text.ActiveSelf);
        Assert.True(body.Velocity.Length() < 0.5f, $"still {body.Velocity.Length():F1} m/s as the banner ends");
    }

    [Fact]
    public void Behind_the_fail_panel_the_vehicle_comes_to_rest()
    {
        using var game = StartLevel(3, autopilot: AutopilotMode.Hurdles);
        var m = Gamplay_Manger.Instance!;
        var body = m.ActiveVehicle!.GetComponent<Rigidbody>()!;
        for (var f = 0; f < 60 * 200 && !m.FailPanel.ActiveSelf; f++) game.RunFrames(1);
        Assert.True(m.FailPanel.ActiveSelf, "the level never failed");
        // Taken as the panel appears: nothing that happens during the three seconds behind it may
        // cost another life.
        var lives = m.Lives_Player;
        game.RunSeconds(3);
        Assert.True(body.Velocity.Length() < 0.3f, $"still {body.Velocity.Length():F2} m/s behind the fail panel");
        Assert.Equal(lives, m.Lives_Player);
    }

    // Grounds the pedals are seen against: fresh snow, a salt flat, pale sand, and a dark meadow for the other end.
    public static TheoryData<string, byte, byte, byte> Grounds => new()
    {
        { "snow", 238, 243, 248 },
        { "salt flat", 237, 232, 220 },
        { "sand", 216, 190, 130 },
        { "meadow", 95, 168, 62 },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void The_pedal_and_steering_labels_stand_out_from_snow_and_pale_ground(string ground, byte r, byte g, byte b)
    {
        using var rig = GameplayRig.Start(1);
        var package = new RaycastVehiclePackage();
        var canvas = package.CreateControlsCanvas(new GameObject("Controls"));
        var controls = canvas.GameObject.GetComponent<DrivingControls>()!;
        foreach (var button in (Button[])[controls.Left, controls.Right, controls.Brake, controls.Gas])
        {
            // The button's glass over the ground, and its white marks over that.
            var a = button.Fill.A / 255f;
            // Alpha blending, channel by channel. With an alpha of 51, a is 0.2, and a black fill
            // over a ground of 238 gives 190.4.
            var behind = new Vector3(button.Fill.R * a + r * (1 - a), button.Fill.G * a + g * (1 - a), button.Fill.B * a + b * (1 - a));
            var ratio = Contrast(new Vector3(button.TextColor.R, button.TextColor.G, button.TextColor.B), behind);
            Assert.True(ratio >= 3f, $"{button.Operation} {button.Argument} on {ground}: contrast {ratio:F2}");
        }
    }

    /// <summary>The contrast ratio of two colours (0..255 each), as the web's accessibility guidance measures it.</summary>
    private static float Contrast(Vector3 a, Vector3 b)
    {
        // Gives the luminance, from 0 for black to 1 for white. Each channel is scaled to 0..1 and
        // made linear before it is weighted; the weights add up to 1, with green counting most.
        static float L(Vector3 c)
        {
            static float Lin(float v) { v /= 255f; return v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f); }
            return 0.2126f * Lin(c.X) + 0.7152f * Lin(c.Y) + 0.0722f * Lin(c.Z);
        }
        var (la, lb) = (L(a), L(b));
        // The lighter colour goes on top, so the order of the arguments does not matter. Equal
        // colours give 1, white against black 1.05 / 0.05 = 21.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    [Fact]
    public void The_buy_buttons_coin_is_drawn_in_gold()
    {
        using var game = MenuTestKit.StartMenu(s => s.SetInt("cashin", 5000));
        game.Press("Play_btn", "Mode_selec 1", "Vchl_Right");
        var buy = game.Menu().buyvchl.GetComponent<Button>()!;
        Assert.True(buy.GameObject.ActiveInHierarchy);
        Assert.Equal(ImageShape.Coin, buy.Icon);
        Assert.Equal(Offroad.Game.Scenes.Palette.Cash, buy.IconColor);
    }

    /// <summary>
    /// The shapes matter as well as the sizes: width to height is 1.78, 1.33, 2.37, and 1.33 again
    /// in a larger window.
    /// </summary>
    public static TheoryData<int, int> WindowSizes => new() { { 1280, 720 }, { 800, 600 }, { 2560, 1080 }, { 1024, 768 } };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void No_button_of_the_level_lies_under_the_close_control_of_a_full_screen_ad_or_a_landing_page(int width, int height)
    {
        using var rig = GameplayRig.Start(2);
        rig.Runtime.ScreenWidth = width;
        rig.Runtime.ScreenHeight = height;
        // The buttons are laid out for the new size by running a frame; their rectangles are read
        // only after it.
        rig.Game.RunFrames(1);
        AssertClear(rig);
        // AssertClear checks whatever buttons it finds. These two lines make sure that pause and
        // reset were among them while driving.
        Assert.Contains(rig.Runtime.Ui.PressableButtons(), b => b.Operation == "PauseFunction");
        Assert.Contains(rig.Runtime.Ui.PressableButtons(), b => b.Operation == "ResetToTrail");
        rig.Manager.PauseFunction();
        rig.Game.RunFrames(1);
        AssertClear(rig);
        rig.Manager.Resume();
        rig.CrossFinish();
        // The win panel comes up only some time after the crossing, so its buttons cannot be
        // checked at once.
        rig.RunSeconds(2.5);
        Assert.True(rig.Manager.WinPanel.ActiveSelf);
        AssertClear(rig);
    }

    private static void AssertClear(GameplayRig rig)
    {
        // Works only with the simulated ads network, whose screen gives the place of both close
        // controls though the test opens no ad.
        var screen = ((SimulatedAdsNetwork)rig.Runtime.AdsNetwork).Screen;
        AdRect[] closes = [screen.CloseRect, screen.LandingCloseRect];
        var ui = rig.Runtime.Ui;
        // Gathers the buttons for the panel that is up now, before the list is read.
        ui.Collect();
        var buttons = ui.PressableButtons().ToList();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
            foreach (var c in closes)
            {
                var r = b.ScreenRect;
                // True when the button lies wholly to one side of the control. Touching edges
                // count as apart: a button at X 100 with a width of 50 clears a control that
                // starts at X 150.
                var apart = r.X >= c.Right || r.X + r.Width <= c.X || r.Y >= c.Bottom || r.Y + r.Height <= c.Y;
                Assert.True(apart, $"{b.Operation} at {r} lies under an ad's close control at {c}");
            }
    }

    // The menu's screens, reached by these presses from the main menu.
    public static TheoryData<string[]> MenuScreens => new()
    {
        { [] },
        { ["Play_btn"] },
        { ["Play_btn", "Mode_selec 2"] },
        { ["Play_btn", "Mode_selec 1"] },
        { ["Settings_btn"] },
        { ["Settings_btn", "Settings_Page controls"] },
        { ["Exit_btn"] },
    };

    [Theory]
    [MemberData(nameof(MenuScreens))]
    public void No_button_of_the_menu_lies_under_the_close_control_of_a_full_screen_ad(string[] presses)
    {
        using var game = MenuTestKit.StartMenu(s => s.SetInt("compare", 19));
        // The empty entry stands for the main menu itself, where nothing is pressed.
        if (presses.Length > 0) game.Press(presses);
        // One menu is resized in place through three window shapes, with a frame after each so
        // that its buttons are laid out anew.
        foreach (var (w, h) in (ReadOnlySpan<(int, int)>)[(1280, 720), (800, 600), (2560, 1080)])
        {
            game.Runtime.ScreenWidth = w;
            game.Runtime.ScreenHeight = h;
            game.RunFrames(1);
            var screen = ((SimulatedAdsNetwork)game.Runtime.AdsNetwork).Screen;
            AdRect[] closes = [screen.CloseRect, screen.LandingCloseRect];
            game.Runtime.Ui.Collect();
            foreach (var b in game.Runtime.Ui.PressableButtons())
                foreach (var c in closes)
                {
                    var r = b.ScreenRect;
                    var apart = r.X >= c.Right || r.X + r.Width <= c.X || r.Y >= c.Bottom || r.Y + r.Height <= c.Y;
                    Assert.True(apart, $"{w}x{h}: {b.Operation} {b.Argument} at {r} lies under an ad's close control at {c}");
                }
        }
    }

    [Fact]
    public void Frames_with_the_prompt_a_reset_and_every_camera_allocate_nothing()
    {
        // A first pass meets first-use growth (a lazily built table, a type loaded); the second is what every visit costs.
        Play();
        // Only the last pass played is judged: a third is added when this one still allocated, and
        // then that one has to be free of allocations.
        var allocating = Play();
        if (allocating.Count > 0) allocating = Play();
        Assert.Equal([], allocating);
    }

    private static List<string> Play()
    {
        using var game = StartLevel(1);
        var m = Gamplay_Manger.Instance!;
        var keeper = m.GetComponent<TrailKeeper>()!;
        var allocating = new List<string>();
        // Runs n frames and notes those that allocated on this thread. The note is made after the
        // second reading, so it does not count itself, and its label tells which part of the pass
        // the frame belongs to.
        void Frames(string what, int n)
        {
            for (var i = 0; i < n; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                game.Host.RunFrame();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes > 0) allocating.Add($"{what}, frame {i}: {bytes} B");
            }
        }
        // Held to the end of the pass, so the later parts are measured with the drive key down
        // too.
        game.Runtime.Input.Hold(Key.Up, true);
        Frames("driving", 120);
        // Sets the vehicle sideways, 15 beyond the soft edge if it was on the middle of the trail;
        // the prompt has to be up when the next 60 frames are over.
        m.ActiveVehicle!.Transform.Position += m.ActiveVehicle.Transform.Right * (TrailKeeper.SoftEdge + 15);
        Frames("off the trail, the prompt up", 60);
        Assert.True(keeper.Prompt.ActiveSelf);
        // The key stays down for 60 frames and must still give exactly one reset.
        game.Runtime.Input.Hold(Key.R, true);
        Frames("the reset", 60);
        game.Runtime.Input.Hold(Key.R, false);
        Assert.Equal(1, keeper.Resets);
        // Three presses go once round the views. The label carries the stored number of the view
        // reached, 1, 2 and then 0, and the key is let go each time so that the next press is a
        // new one.
        for (var view = 0; view < 3; view++)
        {
            game.Runtime.Input.Hold(Key.C, true);
            game.RunFrames(1); // the press itself writes the choice to the store
            game.Runtime.Input.Hold(Key.C, false);
            Frames("camera " + (view + 1) % 3, 90);
        }
        game.Runtime.Input.Hold(Key.Up, false);
        return allocating;
    }
}
