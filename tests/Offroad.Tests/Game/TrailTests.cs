/*
 * Plays levels through a rig and checks the trail keeper, the race clock, the win panel's stars
 * and the restart key. The helpers place the vehicle on the trail's centre line, hold a key for a
 * time and read one field of the script state as JSON. Tests put the vehicle somewhere, let frames
 * run so that the game notices, and then compare the keeper with the HUD or the script state.
 * Since frames drive all of it, a changed position or key has no effect until the next frame has
 * run.
 */
using System.Numerics;
using System.Text.Json;

namespace Offroad.Tests.Game;

/// <summary>The way back to the trail, the distance along it, the clock's start and the restart key, in a level
/// with a stand-in vehicle that moves only where the test puts it.</summary>
[Collection(EngineCollection.Name)]
public class TrailTests
{
    private static TrailKeeper Keeper(GameplayRig rig) => rig.Manager.GetComponent<TrailKeeper>()!;

    /// <summary>Drives the stand-in along the trail's centre from the start to <paramref name="along"/> metres, a frame per 5 m.</summary>
    private static void DriveTo(GameplayRig rig, float along, float from = 0)
    {
        var trail = Keeper(rig).Trail;
        // The sign follows the direction of travel, and the loop's condition turns with it: from
        // 100 to 40 it steps down by 5 while s is at least 40.
        var step = along >= from ? 5f : -5f;
        for (var s = from; step > 0 ? s <= along : s >= along; s += step)
        {
            // Placed one metre above the centre line, with a frame at each point, so the keeper
            // sees a continuous drive and not one long jump.
            rig.Car.Transform.Position = trail.PointAt(s) + Vector3.UnitY;
            rig.Game.RunFrames(1);
        }
        // The loop can stop short of the target: from 0 to 702 its last point is 700. This puts
        // the vehicle exactly at the distance asked for.
        rig.Car.Transform.Position = trail.PointAt(along) + Vector3.UnitY;
        rig.Game.RunFrames(1);
    }

    private static void Hold(GameplayRig rig, Key key, double seconds)
    {
        rig.Runtime.Input.Hold(key, true);
        rig.RunSeconds(seconds);
        rig.Runtime.Input.Hold(key, false);
        // A frame with the key up, so that a later hold of the same key counts as a new press. It
        // also adds one frame to the time that passes.
        rig.Game.RunFrames(1);
    }

    public enum Trouble { OffTheTrail, UpsideDown, OnItsSide, Stuck }

    // What went wrong, and how long it must last before the vehicle is put back (0: at once, by the R key).
    public static TheoryData<Trouble, double> Troubles => new()
    {
        { Trouble.OffTheTrail, 0 },
        { Trouble.UpsideDown, TrailKeeper.AutoResetSeconds },
        { Trouble.OnItsSide, TrailKeeper.AutoResetSeconds },
        { Trouble.Stuck, TrailKeeper.AutoResetSeconds },
    };

    [Theory]
    [MemberData(nameof(Troubles))]
    public void The_vehicle_goes_back_on_the_trail_at_the_last_point_it_passed_facing_along_it_at_rest(Trouble trouble, double after)
    {
        using var rig = GameplayRig.Start(3);
        var keeper = Keeper(rig);
        DriveTo(rig, 150);
        // Read before the trouble starts, as the mark that the place of the reset is measured
        // against.
        var passed = keeper.LastOnTrailAlong;
        Assert.InRange(passed, 145, 155);
        var car = rig.Car;
        var body = car.GetComponent<Rigidbody>()!;
        var heading = keeper.Trail.HeadingAt(150);
        // A level vector at right angles to the heading, since their dot product is X * Z - Z * X
        // = 0. A heading of (0, 0, 1) gives (1, 0, 0).
        var side = new Vector3(heading.Z, 0, -heading.X);
        switch (trouble)
        {
            case Trouble.OffTheTrail:
                car.Transform.Position += side * 60f;
                rig.Game.RunFrames(1);
                Assert.False(keeper.OnTrail);
                Assert.InRange(keeper.OffTrailM, 59, 61);
                Hold(rig, Key.R, 0.1);
                break;
            case Trouble.UpsideDown:
                // Half a turn points the vehicle's up vector at the ground.
                car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
                break;
            case Trouble.OnItsSide:
                // A quarter turn about the trail's own direction lays the vehicle on its side.
                car.Transform.Rotation = Quaternion.CreateFromAxisAngle(heading, MathF.PI / 2);
                break;
            case Trouble.Stuck:
                rig.Runtime.Input.Hold(Key.Up, true); // full throttle, and the vehicle does not move
                break;
        }
        // Given some speed on purpose, so that the zero velocity asserted later shows that the
        // reset cleared it.
        body.Velocity = new Vector3(0, 0, 3);
        if (after > 0)
        {
            // Checks both sides of the limit: nothing may happen 0.3 s before it, and 0.1 s after
            // it the reset is due.
            rig.RunSeconds(after - 0.3);
            Assert.Equal(0, keeper.Resets); // not before its 3 seconds
            rig.RunSeconds(0.4);
        }
        // Waits for two fades and a small margin, so that the reset is over before its result is
        // checked.
        rig.RunSeconds(TrailKeeper.FadeSeconds * 2 + 0.1);
        rig.Runtime.Input.Hold(Key.Up, false);

        Assert.Equal(1, keeper.Resets);
        Assert.False(keeper.Resetting);
        var at = keeper.Trail.Locate(car.Transform.Position);
        Assert.True(keeper.OnTrail);
        Assert.InRange(at.Along, passed - 60, passed + 0.5f); // at the last point passed, or behind it, clear of obstacles
        // A dot product above 0.99 allows about 8 degrees between the two directions.
        Assert.True(Vector3.Dot(car.Transform.Forward, keeper.Trail.HeadingAt(at.Along)) > 0.99f, "not facing along the trail");
        Assert.True(car.Transform.Up.Y > 0.99f, "not upright");
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(3, rig.Manager.Lives_Player); // a reset costs time, never a life
        foreach (var o in rig.Level.Obstacles)
        {
            // Measured on the ground plane only, so a difference in height cannot make a close
            // obstacle look far.
            var d = new Vector2(o.Transform.Position.X - car.Transform.Position.X, o.Transform.Position.Z - car.Transform.Position.Z);
            Assert.True(d.Length() > 3.2f, $"put back {d.Length():F1} m from {o.Name}");
        }
    }

    [Fact]
    public void No_reset_behind_a_panel_under_an_ad_or_after_the_finish()
    {
        using var rig = GameplayRig.Start(2);
        var keeper = Keeper(rig);
        DriveTo(rig, 60);
        // Well off the trail, where R would otherwise put the vehicle back, so a count of 0 shows
        // that each state blocked it.
        rig.Car.Transform.Position += new Vector3(50, 0, 0);
        rig.Game.RunFrames(1);

        rig.Manager.PauseFunction();
        Hold(rig, Key.R, 0.1);
        // Each block is lifted before the next begins, so the pause and the cover are tested one
        // at a time. The finish comes last because nothing here undoes it.
        rig.Manager.Resume();
        rig.Runtime.GameCovered = true;
        Hold(rig, Key.R, 0.1);
        rig.Runtime.GameCovered = false;
        rig.CrossFinish();
        Hold(rig, Key.R, 0.1);
        rig.RunSeconds(1);
        Assert.Equal(0, keeper.Resets);
    }

    [Fact]
    public void The_reset_button_beside_pause_does_what_R_does_and_the_prompt_shows_beyond_the_soft_edge()
    {
        using var rig = GameplayRig.Start(1);
        var keeper = Keeper(rig);
        DriveTo(rig, 80);
        var heading = keeper.Trail.HeadingAt(80);
        var side = new Vector3(heading.Z, 0, -heading.X);
        // 5 m inside the soft edge shows no prompt; the further 10 m below bring the vehicle 5 m
        // beyond it, where the prompt must appear.
        rig.Car.Transform.Position += side * (TrailKeeper.SoftEdge - 5);
        rig.Game.RunFrames(1);
        Assert.False(keeper.Prompt.ActiveInHierarchy);
        rig.Car.Transform.Position += side * 10;
        rig.Game.RunFrames(1);
        Assert.True(keeper.Prompt.ActiveInHierarchy);
        Assert.Equal("Back to the trail", keeper.Prompt.Transform.GetChild(1).GameObject.GetComponent<UiText>()!.Value);
        Assert.Null(rig.Game.Click("ResetToTrail"));
        rig.RunSeconds(1);
        Assert.Equal(1, keeper.Resets);
        Assert.False(keeper.Prompt.ActiveInHierarchy);
        Assert.True(keeper.OnTrail);
    }

    [Fact]
    public void A_scripts_key_r_is_the_keyboards_R()
    {
        using var rig = GameplayRig.Start(1);
        DriveTo(rig, 40);
        rig.Car.Transform.Position += new Vector3(80, 0, 0);
        // The wait after the key gives the reset time to finish before its count and the state are
        // read.
        var commands = ScriptRunner.Parse(["key r 0.1", "wait 1"], out var error);
        Assert.Null(error);
        Assert.Equal(0, rig.Game.Script.Run(commands));
        Assert.Equal(1, Keeper(rig).Resets);
        using var doc = JsonDocument.Parse(ScriptCommands.State(rig.Runtime));
        Assert.Equal(1, doc.RootElement.GetProperty("resets").GetInt32());
        Assert.True(doc.RootElement.GetProperty("on_trail").GetBoolean());
        Assert.InRange(doc.RootElement.GetProperty("off_trail_m").GetDouble(), 0, 5);
    }

    [Fact]
    public void The_distance_to_the_finish_is_along_the_trail_grows_when_driving_away_and_reads_0_at_the_gate()
    {
        using var rig = GameplayRig.Start(4);
        var keeper = Keeper(rig);
        var clock = rig.Manager.ControlPanel.GetComponent<RaceClock>()!;
        var length = keeper.Trail.Length;
        // Fractions of the trail's length, so the test does not depend on how long this level is.
        // On a 1000 m trail they would be 600, 350 and 900 m.
        float mid = length * 0.6f, back = length * 0.35f, ahead = length * 0.9f;
        DriveTo(rig, mid);
        Assert.InRange(keeper.DistanceLeftM, length - mid - 0.5f, length - mid + 0.5f);
        Assert.Equal(State(rig, "distance_to_finish_m"), keeper.DistanceLeftM, 1);

        // Back toward the start a frame per 5 m: the way left never gets shorter.
        var last = keeper.DistanceLeftM;
        for (var s = mid; s >= back; s -= 5)
        {
            rig.Car.Transform.Position = keeper.Trail.PointAt(s) + Vector3.UnitY;
            rig.Game.RunFrames(1);
            // The 0.01 m of slack takes up floating-point rounding, which could otherwise look
            // like a small step nearer.
            Assert.True(keeper.DistanceLeftM >= last - 0.01f, $"{keeper.DistanceLeftM} m left at {s} m, {last} m before");
            last = keeper.DistanceLeftM;
        }
        var heading = keeper.Trail.HeadingAt(back);
        var side = new Vector3(heading.Z, 0, -heading.X);
        for (var off = 0; off <= 60; off += 5)
        {
            rig.Car.Transform.Position = keeper.Trail.PointAt(back) + side * off + Vector3.UnitY;
            rig.Game.RunFrames(1);
            // The reading on the centre line is the base for the sideways steps. The tolerance
            // grows with the offset, from 0.5 m there to 9.5 m at 60 m out.
            if (off == 0) last = keeper.DistanceLeftM;
            // Square off the trail, the nearest trail point hardly moves (a bend shifts it a little either way).
            Assert.InRange(keeper.DistanceLeftM, last - 0.5f - off * 0.15f, last + 0.5f + off * 0.15f);
        }
        // And forward again: it falls.
        DriveTo(rig, ahead, back);
        Assert.InRange(keeper.DistanceLeftM, length - ahead - 0.5f, length - ahead + 0.5f);
        Assert.Equal(State(rig, "distance_to_finish_m"), keeper.DistanceLeftM, 1);
        // The HUD rounds up to whole metres: 12.1 m left reads as 13.
        Assert.Equal(((int)MathF.Ceiling(keeper.DistanceLeftM)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m to the finish",
            clock.DistanceLeft.Value);

        // At the gate, as the banner shows: 0 on the HUD and in the state.
        rig.Car.Transform.Position = keeper.Trail.PointAt(length - 2) + Vector3.UnitY;
        rig.CrossFinish();
        rig.Game.RunFrames(1);
        Assert.True(rig.Shown(rig.Manager.LevelComplete_Text));
        Assert.Equal(0, State(rig, "distance_to_finish_m"));
        Assert.Equal("FINISH!", clock.DistanceLeft.Value);

    }

    /// <summary>
    /// Reads one numeric field of the state that scripts see. The state is built anew on each call,
    /// and a missing field throws and fails the test.
    /// </summary>
    private static double State(GameplayRig rig, string field)
    {
        using var doc = JsonDocument.Parse(ScriptCommands.State(rig.Runtime));
        return doc.RootElement.GetProperty(field).GetDouble();
    }

    public static TheoryData<Key> FirstInputs => new() { Key.Up, Key.W, Key.Down, Key.Left, Key.D };

    [Theory]
    [MemberData(nameof(FirstInputs))]
    public void The_clock_reads_Ready_until_the_first_throttle_or_steering(Key first)
    {
        using var rig = GameplayRig.Start(2);
        var clock = rig.Manager.ControlPanel.GetComponent<RaceClock>()!;
        rig.RunSeconds(3);
        Hold(rig, Key.Space, 0.5); // the brake alone starts nothing
        Assert.False(clock.Started);
        Assert.Equal(0, clock.ElapsedMs);
        Assert.Equal(RaceClock.ReadyText, clock.Time.Value);
        Assert.Equal(0, State(rig, "race_time_s"));
        // 3 s of waiting, 0.5 s of braking and the one frame after the key is released come to
        // about 3.52 s.
        Assert.InRange(State(rig, "time_s"), 3.4, 3.7); // the level's own time runs from its start, as before
        Hold(rig, first, 1.0);
        rig.RunSeconds(1.0);
        Assert.True(clock.Started);
        // One second with the key held and one without: the clock must keep running after release,
        // to about 2 s in all.
        Assert.InRange(clock.ElapsedMs, 1900, 2100);
        Assert.Equal(RaceRecords.Format(clock.ElapsedMs), clock.Time.Value);
    }

    public static TheoryData<Medal, int> MedalStars => new()
    {
        { Medal.Gold, 3 },
        { Medal.Silver, 2 },
        { Medal.Bronze, 1 },
        { Medal.None, 0 },
    };

    [Theory]
    [MemberData(nameof(MedalStars))]
    public void The_win_panel_shows_as_many_stars_as_its_medal_is_worth(Medal medal, int stars)
    {
        Assert.Equal(stars, WinResults.StarsFor(medal));
        using var rig = GameplayRig.Start(1);
        var (gold, silver, bronze) = RaceRecords.Thresholds(1);
        // Times well inside each medal's band, so that a frame more or less cannot change the
        // medal. With gold at 60000 ms and silver at 80000, the silver case would take 70000.
        var ms = medal switch
        {
            Medal.Gold => gold - 1000,
            Medal.Silver => (gold + silver) / 2,
            Medal.Bronze => (silver + bronze) / 2,
            _ => bronze + 2000,
        };
        // Hold runs one more frame after releasing the key, so a sixtieth of a second is taken off
        // to bring the clock to the chosen time.
        Hold(rig, Key.Up, ms / 1000.0 - 1.0 / 60);
        rig.CrossFinish();
        rig.RunSeconds(2.1 + 0.5 * 4 + 0.2); // the banner, then the reveal a star every half second
        Assert.True(rig.Shown(rig.Manager.WinPanel));
        var card = rig.Manager.WinPanel.Transform.GetChild(0).GameObject;
        // Confirms first that the clock really earned the intended medal, so that a wrong star
        // count cannot be blamed on the timing.
        Assert.Equal(medal, RaceRecords.MedalFor(1, card.GetComponent<WinResults>()!.Clock!.ElapsedMs));
        Assert.Equal(RaceRecords.Name(medal), card.GetComponent<WinResults>()!.MedalName.Value);
        // Counts the active ones among Star0 to Star2. A star missing from the card makes First
        // throw, so it is not mistaken for a hidden one.
        var shown = Enumerable.Range(0, 3).Count(i => card.Transform.Children.First(c => c.GameObject.Name == "Star" + i).GameObject.ActiveSelf);
        Assert.Equal(stars, shown);
    }

    [Fact]
    public void Backspace_restarts_the_level_as_the_pause_panels_restart_does()
    {
        using var rig = GameplayRig.Start(5);
        var first = rig.Manager;
        DriveTo(rig, 100);
        Hold(rig, Key.Backspace, 0.1);
        Assert.True(rig.Shown(first.LoadingPanel));
        Assert.Equal("Loading the trail: level 5", first.LoadingPanel.Transform.GetChild(1).GameObject.GetComponent<UiText>()!.Value);
        rig.RunSeconds(1.2);
        // A different manager instance shows that the level was really loaded again, while the
        // stored level number must stay 5.
        Assert.NotSame(first, Gamplay_Manger.Instance);
        Assert.Equal(5, rig.Store.GetInt("level_number"));
        Assert.Equal(0, Keeper(rig).Resets);
        // From the pause panel too.
        rig.Manager.PauseFunction();
        var second = rig.Manager;
        Hold(rig, Key.Backspace, 0.1);
        Assert.True(rig.Shown(second.LoadingPanel));
        // Restarting from the pause must also bring the time scale to 1, or the level would come
        // back slowed or frozen.
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
    }
}
