/*
 * Runs small scene behaviours inside a real test game and reads what they leave behind: the clip
 * playing, positions, active flags, forces and camera values. Each test starts a game without its
 * first scene, builds just the objects it needs, advances by frames or seconds, then asserts.
 * Where a behaviour needs its fields before it wakes, Attach builds it; Stars uses Attach to set
 * up the star reveal shared by two tests. Timed cases sample shortly before and after a deadline,
 * and the tyre cases compare forces worked out in the body's own frame.
 */
using System.Numerics;

namespace Offroad.Tests.Game.Decorations;

/// <summary>
/// New objects are given no game, so they join the one now running. Sharing a collection keeps
/// xUnit from running these tests in parallel with others in it.
/// </summary>
[Collection(EngineCollection.Name)]
public class DecorationTests
{
    /// <summary>
    /// One frame in seconds, used to work out the expected tyre forces. It must match the step that
    /// RunFrames(1) advances.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>A behaviour on a new object, its fields set before it wakes (as a scene builder does).</summary>
    private static T Attach<T>(string name, Action<T> configure, GameObject? parent = null) where T : Behaviour, new()
    {
        // The object is switched off before the component is added, so nothing wakes until
        // configure has run and the object is switched on again.
        var go = new GameObject(name, parent);
        go.SetActive(false);
        var b = go.AddComponent<T>();
        configure(b);
        go.SetActive(true);
        return b;
    }

    /// <summary>
    /// Of the modes tried, 1 alone selects the second track; 2 and -1 fall back to the first.
    /// </summary>
    [Theory]
    [InlineData(0, "music1")]
    [InlineData(1, "music2")]
    [InlineData(2, "music1")]
    [InlineData(-1, "music1")]
    public void The_music_follows_the_stored_mode_and_plays_at_a_quarter_volume(int mode, string expected)
    {
        using var game = TestGame.Start(loadFirstScene: false);
        // Stored before the chooser is attached, because the chooser wakes inside Attach and the
        // test runs no frame after it.
        game.Store.SetInt("mode", mode);
        var player = new GameObject("Music").AddComponent<AudioSource>();
        // The clips are silent, since the test tells them apart by name only.
        var m1 = new AudioClip("music1", new float[100], 22050);
        var m2 = new AudioClip("music2", new float[100], 22050);

        Attach<sound_change_lvls>("MusicChooser", b => { b.bg_music = player; b.music1 = m1; b.music2 = m2; });

        Assert.Equal(expected, player.Clip?.Name);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.25f, player.Volume);
    }

    [Fact]
    public void An_object_moved_while_shown_returns_to_its_place_when_hidden()
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var parent = new GameObject("Panel");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // The local place (1, 2, 3) under a parent at (10, 0, 0) is (11, 2, 3) in the world, which
        // is the place expected back.
        var setter = Attach<pos_set>("Card", b => b.Transform.LocalPosition = new Vector3(1, 2, 3), parent);

        setter.Transform.Position = new Vector3(-50, 7, 9);
        // Hiding the object is what puts it back; no frame runs in between.
        setter.GameObject.SetActive(false);

        Assert.Equal(new Vector3(11, 2, 3), setter.Transform.Position);
        // The remembered place is in world space, not relative to the parent.
        Assert.Equal(new Vector3(11, 2, 3), setter.pos);
    }

    [Fact]
    public void Showing_the_panel_hides_the_ads_icon_and_the_plate_shows_the_player_name()
    {
        using var game = TestGame.Start(loadFirstScene: false);
        game.Store.SetString("uname", "MUD 42");
        var icon = new GameObject("AdsIcon");
        var plate = new GameObject("Plate").AddComponent<TextMesh>();

        Attach<on_enable>("WinPanel", b => b.iconads = icon);
        Attach<numberplat>("Car", b => b.txt = plate);
        // One frame passes before the checks, so they hold whether a behaviour acts on waking or
        // in its first frame.
        game.RunFrames(1);

        Assert.False(icon.ActiveSelf);
        Assert.Equal("MUD 42", plate.Text);
    }

    /// <summary>
    /// The two times lie 0.1 s, or six frames, either side of the deadline, so a frame of rounding
    /// cannot change the result.
    /// </summary>
    [Theory]
    [InlineData(1.9, false)]
    [InlineData(2.1, true)]
    public void The_panel_reveals_its_object_two_seconds_after_it_starts(double seconds, bool shown)
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var reward = new GameObject("Reward");
        reward.SetActive(false);
        Attach<completecash>("WinPanel", b => b.adsobj = reward);

        game.RunSeconds(seconds);

        Assert.Equal(shown, reward.ActiveSelf);
    }

    /// <summary>
    /// With three stars and a delay of 0.5 s, stars are due at 0.5, 1.0 and 1.5 s and the end at
    /// 2.0 s. Each deadline is sampled 0.05 s, or three frames, before and after. The row at 4.0 s
    /// shows that the finished state lasts.
    /// </summary>
    public static TheoryData<double, int, bool> StarTimeline() => new()
    {
        { 0.45, 0, false }, { 0.55, 1, false }, { 0.95, 1, false }, { 1.05, 2, false },
        { 1.45, 2, false }, { 1.55, 3, false }, { 1.95, 3, false }, { 2.05, 3, true }, { 4.0, 3, true },
    };

    [Theory]
    [MemberData(nameof(StarTimeline))]
    public void Stars_appear_half_a_second_apart_and_the_reveal_ends_half_a_second_after_the_last(double seconds, int shown, bool ended)
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var (fx, stars) = Stars(game);

        game.RunSeconds(seconds);

        // The fourth star is left out of the count because the controller does not hide it: it is
        // active from the start.
        Assert.Equal(shown, stars.Take(3).Count(s => s.ActiveSelf));
        Assert.Equal(ended, fx.isEnd);
    }

    [Fact]
    public void The_down_arrow_hides_the_first_three_stars_and_starts_over()
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var (fx, stars) = Stars(game);
        // Runs past the end at 2.0 s, so the reset has three shown stars and a set isEnd to undo.
        game.RunSeconds(2.5);

        // The key is down for a single frame, so the new reveal can be timed from there.
        game.Runtime.Input.SetKey(Key.Down, true);
        game.RunFrames(1);
        game.Runtime.Input.SetKey(Key.Down, false);

        Assert.Equal([false, false, false, true], stars.Select(s => s.ActiveSelf));
        Assert.False(fx.isEnd);
        Assert.Equal(0, fx.currentEa);
        // Counted from the reset, the first star is due at 0.5 s and the second not before 1.0 s.
        game.RunSeconds(0.55);
        Assert.True(stars[0].ActiveSelf);
        Assert.False(stars[1].ActiveSelf);
    }

    /// <summary>Four stars, three revealed half a second apart; the fourth is outside what a reset hides.</summary>
    private static (starFxController, List<GameObject>) Stars(TestGame game)
    {
        var stars = Enumerable.Range(0, 4).Select(i => new GameObject("Star" + i)).ToList();
        var fx = Attach<starFxController>("Stars", b => { b.starFX = stars; b.ea = 3; b.delay = 0.5f; });
        return (fx, stars);
    }

    /// <summary>
    /// Sideways speed gives a force against the slide: 1 m/s gives 140 * 1000 / 60, about 2333 N.
    /// Forward speed gives a downward force whichever way the car rolls: 2 and -2 m/s both give
    /// 55000 * 2 / 60, about 1833 N. The turned rows show that both follow the body's axes, not the
    /// world's, and the last row that the two add up.
    /// </summary>
    public static TheoryData<float, Vector3, Vector3> Slides() => new()
    {
        // Yaw in degrees, velocity in the body's own frame (m/s), expected force in the body's own frame (N).
        { 0f, Vector3.Zero, Vector3.Zero },
        { 0f, new Vector3(1, 0, 0), new Vector3(-140 * 1000 * Frame, 0, 0) },
        { 0f, new Vector3(-1, 0, 0), new Vector3(140 * 1000 * Frame, 0, 0) },
        { 0f, new Vector3(0, 0, 2), new Vector3(0, -55000 * 2 * Frame, 0) },
        { 0f, new Vector3(0, 0, -2), new Vector3(0, -55000 * 2 * Frame, 0) },
        { 90f, new Vector3(1, 0, 0), new Vector3(-140 * 1000 * Frame, 0, 0) },
        { 37f, new Vector3(0.5f, 0, 3), new Vector3(-140 * 1000 * 0.5f * Frame, -55000 * 3 * Frame, 0) },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void Tyre_grip_pushes_against_sideways_slides_and_presses_down_with_forward_speed(float yaw, Vector3 localVelocity, Vector3 localForce)
    {
        using var game = TestGame.Start(loadFirstScene: false);
        game.Runtime.Physics = null; // forces stay accumulated where the test can read them
        var body = new GameObject("Body");
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        body.Transform.Rotation = rotation;
        var rb = body.AddComponent<Rigidbody>();
        // The body holds world velocity, so the row's local velocity is turned by the yaw first;
        // the expected force below is turned the same way.
        rb.Velocity = Vector3.Transform(localVelocity, rotation);
        var grip = body.AddComponent<HandleTyreGrip>();

        game.RunFrames(1); // one frame of 1/60 s is one physics step

        var expected = Vector3.Transform(localForce, rotation);
        Assert.True(Vector3.Distance(expected, rb.AccumulatedForce) < 0.05f, $"expected {expected}, got {rb.AccumulatedForce}");
        // The two fields hold the speeds in the body's own frame, so they match the row's values
        // at any yaw.
        Assert.Equal(localVelocity.X, grip.xVel, 4);
        Assert.Equal(localVelocity.Z, grip.zVel, 4);
    }

    /// <summary>
    /// Released, the orbit drifts on at a step of 0.1; held with a still pointer, it comes to rest.
    /// Both zooms lie below the starting 60, so the camera has to narrow its view in either case.
    /// </summary>
    [Theory]
    [InlineData(false, 50f, 0.1f)]
    [InlineData(true, 35f, 0f)]
    public void The_orbit_camera_settles_its_zoom_and_step_with_the_pointer_released_or_held(bool held, float fov, float step)
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var target = new GameObject("Turntable");
        target.Transform.Position = new Vector3(0, 1, 0);
        var camGo = new GameObject("Main Camera", tag: Camera.MainTag);
        camGo.Transform.Position = new Vector3(0, 3, -8);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        var orbit = camGo.AddComponent<camorbit>();
        orbit.target = target;
        game.Runtime.Input.PointerHeld = held;

        // The zoom and the step approach their final values over time, so the run is long enough
        // for them to settle within the tolerances below.
        game.RunSeconds(20);

        Assert.Equal(fov, cam.FieldOfView, 2);
        Assert.Equal(step, orbit.x, 3);
        Assert.Equal(target.Transform.Position, orbit.point);
        // Orbiting must keep the starting distance, the length of (0, 2, -8), about 8.25 m.
        Assert.Equal(Vector3.Distance(new Vector3(0, 3, -8), target.Transform.Position), Vector3.Distance(camGo.Transform.Position, target.Transform.Position), 2);
        // A dot product above 0.999 allows the view to be about 2.6 degrees off the target.
        Assert.True(Vector3.Dot(camGo.Transform.Forward, Vector3.Normalize(target.Transform.Position - camGo.Transform.Position)) > 0.999f,
            "the camera keeps facing the target");
    }

    [Fact]
    public void A_drag_turns_the_orbit_at_most_ten_degrees_a_frame()
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var target = new GameObject("Turntable");
        var camGo = new GameObject("Main Camera", tag: Camera.MainTag);
        camGo.Transform.Position = new Vector3(0, 0, -8);
        camGo.AddComponent<Camera>();
        var orbit = camGo.AddComponent<camorbit>();
        orbit.target = target;
        var input = game.Runtime.Input;
        input.PointerHeld = true;

        // Ten seconds of steady dragging, with the movement set again before each frame, let the
        // step climb to its limit.
        for (var i = 0; i < 600; i++)
        {
            input.PointerDelta = new Vector2(500, 0); // a fast drag: the axis reads 50, clamped to 2
            game.RunFrames(1);
        }

        // The step settles at five degrees for each unit of the clamped axis: 2 * 5 = 10.
        Assert.Equal(10f, orbit.x, 2);
    }
}
