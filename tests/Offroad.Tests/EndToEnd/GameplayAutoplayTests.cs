/*
 * Checks the script's autopilot command and the autoplay demo, with a FakeVehiclePackage whose
 * Pilot is read back for its route and mode. The package is put into the runtime before a scene
 * loads, so the level starts with it. Nothing has to drive: the demo test dispatches the finish
 * trigger and the obstacle collisions itself, then runs game time for the demo to press the
 * panel's button.
 */
namespace Offroad.Tests.EndToEnd;

/// <summary>
/// Gamplay_Manger.Instance is static, and xUnit runs the tests of one collection one after another,
/// so they do not replace it under each other.
/// </summary>
[Collection(EngineCollection.Name)]
public class GameplayAutoplayTests
{
    [Theory]
    [InlineData("autopilot finish", null)]
    [InlineData("autopilot hurdles", null)]
    [InlineData("autopilot off", null)]
    [InlineData("autopilot", "line 1: autopilot takes one of finish, hurdles or off: autopilot")]
    [InlineData("autopilot fly", "line 1: autopilot takes one of finish, hurdles or off: autopilot fly")]
    [InlineData("autopilot finish now", "line 1: autopilot takes one of finish, hurdles or off: autopilot finish now")]
    public void The_autopilot_command_takes_one_mode(string line, string? error)
    {
        // Parse hands back its error through the out value, null for an accepted line; the message
        // repeats the line as written.
        ScriptRunner.Parse([line], out var found);
        Assert.Equal(error, found);
    }

    [Fact]
    public void An_autopilot_command_before_gameplay_applies_when_the_level_starts_and_at_once_after()
    {
        var package = new FakeVehiclePackage();
        using var game = TestGame.Start(loadFirstScene: false);
        game.Runtime.Vehicles = package;
        game.Store.SetInt("level_number", 4);
        var script = ScriptRunner.Parse(["autopilot hurdles"], out _);
        Assert.Equal(ScriptRunner.Ok, game.Script.Run(script));
        // The command has succeeded but no level is loaded, so the pilot has no route yet and the
        // mode has to wait for one.
        Assert.Null(package.Pilot.Route);
        game.Runtime.Scenes.LoadImmediately(game.Runtime.Scenes.IndexOf("GamePlay"));
        game.RunFrames(1);
        Assert.Equal(AutopilotMode.Hurdles, package.Pilot.Mode);
        Assert.Same(Gamplay_Manger.Instance!.ActiveLevel!.GetComponent<Offroad.Game.Content.LevelContent>()!.Route, package.Pilot.Route);
        Assert.Equal(ScriptRunner.Ok, game.Script.Run(ScriptRunner.Parse(["autopilot off"], out _)));
        Assert.Equal(AutopilotMode.Off, package.Pilot.Mode);
    }

    [Fact]
    public void The_demo_accepts_the_notice_reaches_a_level_then_presses_next_after_a_win_and_restart_after_a_fail()
    {
        var package = new FakeVehiclePackage();
        using var game = TestGame.Start(loadFirstScene: false);
        game.Runtime.Vehicles = package;
        // Installed before the first scene loads, so the demo meets the privacy notice and has to
        // accept it itself.
        AutoplayDemo.Install(game.Runtime);
        game.Session.LoadFirstScene();
        game.RunSeconds(30);
        Assert.Equal("GamePlay", game.SceneName);
        Assert.Equal(1, game.Store.GetInt("PrivacyAccepted"));
        Assert.Equal(AutopilotMode.Finish, package.Pilot.Mode);
        var manager = Gamplay_Manger.Instance!;
        var car = manager.ActiveVehicle!;
        var level = game.Store.GetInt("level_number");
        Assert.Same(manager.Vchls[0], car);

        var finish = GameObject.FindWithTag("FinishPoint")!.GetComponent<BoxCollider>()!;
        // Stands in for driving to the finish. The 14 s that follow must cover the win, the demo's
        // press of Next and the next level's load.
        game.Runtime.DispatchTriggerEnter(car, finish);
        game.RunSeconds(14);
        Assert.Equal(level + 1, game.Store.GetInt("level_number"));
        // A different manager shows that the scene was loaded again, not just that the stored
        // number moved on.
        Assert.NotSame(manager, Gamplay_Manger.Instance);
        Assert.Equal(level + 1, Gamplay_Manger.Instance!.ActiveLevel!.GetComponent<Offroad.Game.Content.LevelContent>()!.Level);

        // Fetched again because the earlier manager belongs to the level just left; the comparison
        // after the fail needs the current one.
        manager = Gamplay_Manger.Instance;
        var obstacles = manager.ActiveLevel!.GetComponent<Offroad.Game.Content.LevelContent>()!.Obstacles;
        // Three hits on different obstacles bring on the fail, so the level needs at least three
        // in its list.
        for (var i = 0; i < 3; i++)
            game.Runtime.DispatchCollisionEnter(manager.ActiveVehicle!,
                new Collision { GameObject = obstacles[i], Collider = obstacles[i].GetComponent<Collider>()! });
        game.RunSeconds(4);
        Assert.NotSame(manager, Gamplay_Manger.Instance);
        // A fail keeps the progress: starting from level 1, the win stores 2 and the restart
        // leaves it at 2.
        Assert.Equal(level + 1, game.Store.GetInt("level_number"));
        Assert.Contains("autoplay: Restart", game.Log);
        Assert.Contains("autoplay: Next", game.Log);
    }
}
