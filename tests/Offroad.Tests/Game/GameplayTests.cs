/*
 * Starts the gameplay scene with a chosen stored level, vehicle and progress, then checks what it
 * shows and how its buttons behave. GameplayRig does the setup, and the tests read the scene's
 * manager, the active level and the car through it. Delayed scene loads are checked by running
 * simulated time to just before the expected moment and then just past it, with the scene load
 * count read at both points.
 */
using System.Numerics;

namespace Offroad.Tests.Game;

[Collection(EngineCollection.Name)]
public class GameplayTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 3)]
    [InlineData(20, 5)]
    public void The_stored_level_and_vehicle_are_shown_with_the_level_material(int level, int vehicle)
    {
        using var rig = GameplayRig.Start(level, vehicle);
        var m = rig.Manager;
        Assert.Equal(20, m.Levels.Count);
        // There is one material more than there are levels because mats is indexed by the level
        // number itself, while Levels counts from zero: level 7 is Levels[6] but uses mats[7], and
        // level 20 needs mats[20].
        Assert.Equal(21, m.mats.Count);
        for (var i = 0; i < m.Levels.Count; i++) Assert.Equal(i == level - 1, m.Levels[i].ActiveSelf);
        for (var i = 0; i < m.Vchls.Count; i++) Assert.Equal(i == vehicle, m.Vchls[i].ActiveSelf);
        Assert.Equal(level, rig.Level.Level);
        Assert.Same(m.mats[level], m.floor.Material);
        // The level's ground and the manager's floor must share one material instance, not two
        // equal ones.
        Assert.Same(m.floor.Material, rig.Level.Ground.Material);
        Assert.True(m.controlsCanvas.Enabled);
        Assert.Equal("3", m.Lives.Value);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), m.Level_Number.Value);
        Assert.Same(m.Vchl_Camera, rig.Package!.ChaseCamera);
        Assert.Contains(m.controlsCanvas, rig.Package.Canvases);
        Assert.Equal(6, rig.Package.Vehicles.Count);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(12, 2)]
    [InlineData(20, 4)]
    public void The_vehicle_starts_exactly_on_the_spawn_point(int level, int vehicle)
    {
        using var rig = GameplayRig.Start(level, vehicle);
        var spawn = GameObject.FindWithTag("Spawn_Point")!;
        Assert.Same(rig.Level.SpawnPoint, spawn);
        // The comparison has no tolerance, so a car that had dropped or rolled even slightly by
        // the time the rig is ready would fail it.
        Assert.Equal(spawn.Transform.Position, rig.Car.Transform.Position);
        Assert.Equal(spawn.Transform.Rotation, rig.Car.Transform.Rotation);
        Assert.Same(rig.Level.FinishPoint, GameObject.FindWithTag("FinishPoint"));
    }

    /// <summary>
    /// The two values are guarded separately: a bad level leaves a good vehicle alone (21 with
    /// vehicle 2 plays level 1 in vehicle 2), and when both are bad two lines are logged, the
    /// level's first.
    /// </summary>
    public static TheoryData<int, int, int, int, string[]> OutOfRange => new()
    {
        // stored level, stored vehicle -> level shown, vehicle shown, debug lines
        { 0, 0, 1, 0, ["level_number 0 is not a level of this scene (1 to 20); playing level 1"] },
        { 21, 2, 1, 2, ["level_number 21 is not a level of this scene (1 to 20); playing level 1"] },
        { -4, 0, 1, 0, ["level_number -4 is not a level of this scene (1 to 20); playing level 1"] },
        { 5, 6, 5, 0, ["Vchl_number 6 is not a vehicle of this scene (0 to 5); driving vehicle 0"] },
        { 5, -1, 5, 0, ["Vchl_number -1 is not a vehicle of this scene (0 to 5); driving vehicle 0"] },
        { 0, 99, 1, 0, ["level_number 0 is not a level of this scene (1 to 20); playing level 1",
            "Vchl_number 99 is not a vehicle of this scene (0 to 5); driving vehicle 0"] },
    };

    [Theory, MemberData(nameof(OutOfRange))]
    public void Stored_values_outside_the_lists_play_level_1_and_vehicle_0_and_stay_stored(int level, int vehicle,
        int shownLevel, int shownVehicle, string[] lines)
    {
        using var rig = GameplayRig.Start(level, vehicle);
        Assert.Equal(shownLevel, rig.Level.Level);
        Assert.Same(rig.Manager.Vchls[shownVehicle], rig.Car);
        Assert.Same(rig.Manager.mats[shownLevel], rig.Manager.floor.Material);
        // The filter keeps only the fallback messages, so other log lines do not matter, but a
        // missing, repeated or reordered message fails.
        Assert.Equal(lines, rig.Game.Log.Where(l => l.Contains("is not a", StringComparison.Ordinal)));
        // The fallback applies to what is shown only; the stored numbers must not be overwritten
        // by it.
        Assert.Equal(level, rig.Store.GetInt("level_number"));
        Assert.Equal(vehicle, rig.Store.GetInt("Vchl_number"));
    }

    [Fact]
    public void Pause_slows_time_and_resume_restores_it()
    {
        using var rig = GameplayRig.Start(2);
        Assert.Null(rig.Game.Click("PauseFunction"));
        Assert.Equal(0.0001f, Time.TimeScale);
        Assert.True(rig.Shown(rig.Manager.PausePAnel));
        Assert.False(rig.Shown(rig.Manager.ControlPanel));
        Assert.Null(rig.Game.Click("Resume"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(rig.Shown(rig.Manager.PausePAnel));
        Assert.True(rig.Shown(rig.Manager.ControlPanel));
    }

    [Theory]
    [InlineData("Home", "MainMenu")]
    [InlineData("Restart", "GamePlay")]
    public void Home_and_restart_from_pause_load_about_one_second_later(string button, string scene)
    {
        using var rig = GameplayRig.Start(2);
        // Read before the button is pressed, so that the later checks count only the loads it
        // causes.
        var loads = rig.Runtime.Scenes.LoadCount;
        Assert.Null(rig.Game.Click("PauseFunction"));
        Assert.Null(rig.Game.Click(button));
        // The button must lift the pause at once, before the load: the scale is already 1 when the
        // wait begins.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(rig.Shown(rig.Manager.LoadingPanel));
        // The load must fall between 0.9 and 1.1 seconds after the press: no new load at the first
        // point, exactly one at the second.
        rig.RunSeconds(0.9);
        Assert.Equal(loads, rig.Runtime.Scenes.LoadCount);
        rig.RunSeconds(0.2);
        Assert.Equal(loads + 1, rig.Runtime.Scenes.LoadCount);
        Assert.Equal(scene, rig.Game.SceneName);
    }

    [Fact]
    public void Next_shows_the_loading_panel_for_ten_seconds_then_plays_the_next_level()
    {
        // With compare at 7, level 8 is the first level not yet won, so this win moves the stored
        // level on to 9.
        using var rig = GameplayRig.Start(8, compare: 7);
        rig.CrossFinish();
        rig.RunSeconds(2.1);
        var loads = rig.Runtime.Scenes.LoadCount;
        Assert.Null(rig.Game.Click("Next"));
        // The same bracket around ten seconds: still loading at 9.9, loaded once by 10.1.
        rig.RunSeconds(9.9);
        Assert.Equal(loads, rig.Runtime.Scenes.LoadCount);
        Assert.True(rig.Shown(rig.Manager.LoadingPanel));
        rig.RunSeconds(0.2);
        Assert.Equal(loads + 1, rig.Runtime.Scenes.LoadCount);
        // One frame is run in the new scene before its state is read; the win flag and the three
        // lives must start afresh there.
        rig.Game.RunFrames(1);
        Assert.Equal(9, rig.Level.Level);
        Assert.False(rig.Manager.win);
        Assert.Equal("3", rig.Manager.Lives.Value);
    }

    [Fact]
    public void An_autopilot_asked_for_before_the_scene_gets_the_active_level_course()
    {
        using var rig = GameplayRig.Start(6, autopilot: AutopilotMode.Hurdles);
        var pilot = rig.Package!.Pilot;
        Assert.Equal(AutopilotMode.Hurdles, pilot.Mode);
        // The pilot must hold the very lists of the active level, not equal copies, although its
        // mode was asked for before the scene existed.
        Assert.Same(rig.Level.Route, pilot.Route);
        Assert.Same(rig.Level.Obstacles, pilot.Obstacles);
    }

    [Fact]
    public void Without_a_vehicle_package_the_scene_still_plays()
    {
        // With wired set to false the rig has no vehicle package, so the car needs a Rigidbody
        // from elsewhere, and a finish must still lead to the win panel.
        using var rig = GameplayRig.Start(3, wired: false);
        Assert.NotNull(rig.Car.GetComponent<Rigidbody>());
        rig.CrossFinish();
        rig.RunSeconds(2.1);
        Assert.True(rig.Shown(rig.Manager.WinPanel));
    }

}
